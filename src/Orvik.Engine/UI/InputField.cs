/*
 * Edits a string in response to keyboard and pointer events and mirrors it into a separate Text
 * component. Selection or a left click leads to ActivateInputField; while focused,
 * OnUpdateSelected applies each frame's keys to the text and caret, and DeactivateInputField ends
 * the session and raises OnEndEdit. Typed edits finish in AfterEdit and assigned text goes through
 * SetText, both of which refresh the display before notifying listeners. The caret index must stay
 * between 0 and the text length, so code that shortens the text also has to adjust it.
 */
using System.Numerics;
using System.Text;

namespace Orvik.Engine.UI;

/// <summary>
/// An editable text. Clicking focuses it; while focused it takes the typed characters of <see cref="Input"/>
/// (backspace deletes, return ends editing on single lines), shows a blinking caret, and reports changes through
/// <see cref="OnValueChanged"/>. Losing focus raises <see cref="OnEndEdit"/> with the text.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler
{
    private readonly StringBuilder _buffer = new();
    [SerializeField]
    private string _text = string.Empty;
    /// <summary>
    /// Snapshot taken on gaining focus, which Escape restores.
    /// </summary>
    private string _originalText = string.Empty;
    private int _caretPosition;
    private bool _focused;
    private InputFieldCaret? _caret;
    private float _blinkStart;

    [field: SerializeField]
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    [field: SerializeField]
    public Graphic? Placeholder { get; set; }

    public string Text
    {
        get => _text;
        // Raises OnValueChanged if the text really changes. The limit applies here, while the
        // ContentType rules filter only typed characters.
        set => SetText(value, notify: true);
    }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    [field: SerializeField]
    public int CharacterLimit { get; set; }

    [field: SerializeField]
    public ContentType ContentType { get; set; }

    [field: SerializeField]
    public LineType LineType { get; set; }

    [field: SerializeField]
    public bool ReadOnly { get; set; }

    /// <summary>
    /// Blink cycles per second: 0.85 gives a cycle of about 1.18 seconds. Zero or less keeps the
    /// caret steadily visible while focused.
    /// </summary>
    [field: SerializeField]
    public float CaretBlinkRate { get; set; } = 0.85f;

    [field: SerializeField]
    public float CaretWidth { get; set; } = 1;

    [field: SerializeField]
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1);

    /// <summary>Character index the caret stands before.</summary>
    public int CaretPosition
    {
        get => _caretPosition;
        set
        {
            // Clamping here lets the arrow keys pass -1 or one past the end without checks of
            // their own.
            _caretPosition = Math.Clamp(value, 0, _text.Length);
            RestartBlink();
        }
    }

    /// <summary>True while the field takes input.</summary>
    public bool IsFocused => _focused;

    /// <summary>Raised with the new text whenever it changes.</summary>
    public UIEvent<string> OnValueChanged { get; set; } = new();

    /// <summary>Raised with the text when editing ends (return, focus lost, deactivation).</summary>
    public UIEvent<string> OnEndEdit { get; set; } = new();

    public void ActivateInputField()
    {
        if (_focused || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        // Set before the selection changes below, because selecting this object can come back here
        // through OnSelect; the guard above then stops the second entry.
        _focused = true;
        _originalText = _text;
        _caretPosition = _text.Length;
        RestartBlink();
        if (EventSystem.Current is { } es && es.CurrentSelectedObject != SceneObject)
        {
            es.SetSelectedObject(SceneObject);
        }

        UpdateDisplay();
    }

    public void DeactivateInputField()
    {
        if (!_focused)
        {
            return;
        }

        // Cleared before the event, so a listener that ends editing again returns at the guard and
        // OnEndEdit is raised once per session.
        _focused = false;
        UpdateDisplay();
        OnEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Only a press on a field that was already focused places the caret. The press that gives
        // focus leaves it at the end of the text, where activation put it.
        bool wasFocused = _focused;
        base.OnPointerDown(eventData);
        if (wasFocused && _focused)
        {
            CaretPosition = CharacterIndexAt(eventData.Position, eventData.PressEventCamera);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // Also refocuses a field that stayed selected after a direct call to DeactivateInputField.
        if (eventData.Button == InputButton.Left)
        {
            ActivateInputField();
        }
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused)
        {
            return;
        }

        bool changed = false;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // The notify argument is evaluated before SetText replaces the text. Restoring comes
            // before EndEditing, so OnEndEdit carries the original text.
            SetText(_originalText, notify: _text != _originalText);
            EndEditing();
            eventData.Use();
            return;
        }

        // ReadOnly blocks only the edits; Escape and the caret keys still work.
        if (!ReadOnly)
        {
            foreach (char c in Input.InputString)
            {
                switch (c)
                {
                    case '\b':
                        if (_caretPosition > 0)
                        {
                            // A character outside the basic plane takes two chars, so both halves
                            // go together: with the caret at 2 after one emoji, 2 chars are
                            // removed and the caret lands on 0.
                            int remove = _caretPosition >= 2 && char.IsLowSurrogate(_text[_caretPosition - 1]) && char.IsHighSurrogate(_text[_caretPosition - 2]) ? 2 : 1;
                            _text = _text.Remove(_caretPosition - remove, remove);
                            _caretPosition -= remove;
                            changed = true;
                        }

                        break;
                    case '\n' or '\r':
                        if (LineType == LineType.MultiLineNewline)
                        {
                            changed |= Insert('\n');
                        }
                        else
                        {
                            // Edits made earlier in this frame are reported first, so
                            // OnValueChanged precedes OnEndEdit. Characters after the return are
                            // dropped.
                            if (changed)
                            {
                                AfterEdit();
                            }

                            EndEditing();
                            eventData.Use();
                            return;
                        }

                        break;
                    default:
                        changed |= Insert(c);
                        break;
                }
            }

            if (Input.GetKeyDown(KeyCode.Delete) && _caretPosition < _text.Length)
            {
                _text = _text.Remove(_caretPosition, 1);
                changed = true;
            }
        }

        if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            CaretPosition = _caretPosition - 1;
        }

        if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            CaretPosition = _caretPosition + 1;
        }

        if (Input.GetKeyDown(KeyCode.Home))
        {
            CaretPosition = 0;
        }

        if (Input.GetKeyDown(KeyCode.End))
        {
            CaretPosition = _text.Length;
        }

        // Several characters typed in one frame give a single OnValueChanged.
        if (changed)
        {
            AfterEdit();
        }

        eventData.Use();
    }

    protected override void Awake()
    {
        base.Awake();
        Transition = Transition.ColorTint;
    }

    protected override void Start()
    {
        UpdateDisplay();
    }

    protected override void OnDisable()
    {
        // Ends the session before the base class disables, so deactivating a focused field still
        // raises OnEndEdit.
        if (_focused)
        {
            DeactivateInputField();
        }

        base.OnDisable();
    }

    protected override void Update()
    {
        base.Update();
        if (_caret is null)
        {
            return;
        }

        // The caret shows in the first half of each cycle: at rate 0.85, 0.5 seconds gives phase
        // 0.425 (shown) and 0.7 seconds gives 0.595 (hidden). Unscaled time keeps it blinking when
        // game time is slowed.
        bool shown = _focused && (CaretBlinkRate <= 0 || ((Time.UnscaledTime - _blinkStart) * CaretBlinkRate % 1f) < 0.5f);
        // The mesh is marked dirty only when visibility flips, not every frame.
        if (shown != _caret.Shown)
        {
            _caret.Shown = shown;
            _caret.SetVerticesDirty();
        }
    }

    private void EndEditing()
    {
        // Clearing the selection can already deactivate the field through OnDeselect. The call
        // below covers a field that was not selected and otherwise returns at its guard.
        if (EventSystem.Current is { } es && es.CurrentSelectedObject == SceneObject)
        {
            es.SetSelectedObject(null);
        }

        DeactivateInputField();
    }

    /// <summary>
    /// Returns whether the text changed, so callers can gather the result. Control characters other
    /// than line feed and tab are refused, then the limit and IsValid decide.
    /// </summary>
    private bool Insert(char c)
    {
        if (char.IsControl(c) && c != '\n' && c != '\t')
        {
            return false;
        }

        if (CharacterLimit > 0 && _text.Length >= CharacterLimit)
        {
            return false;
        }

        if (!IsValid(c))
        {
            return false;
        }

        _text = _text.Insert(_caretPosition, c.ToString());
        _caretPosition++;
        return true;
    }

    /// <summary>
    /// Judges the character against the text and caret before insertion. A minus is accepted at
    /// caret 0 of "12" but not of "-12", and the numeric and alphanumeric types refuse line feeds
    /// whatever the LineType.
    /// </summary>
    private bool IsValid(char c) => ContentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && _caretPosition == 0 && !_text.StartsWith('-')),
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '.' && !_text.Contains('.')) || (c == '-' && _caretPosition == 0 && !_text.StartsWith('-')),
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => LineType != LineType.SingleLine || c != '\n',
    };

    private void AfterEdit()
    {
        RestartBlink();
        UpdateDisplay();
        OnValueChanged.Invoke(_text);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            // Cut before the comparison: with limit 3 and text "abc", assigning "abcd" counts as
            // no change and raises nothing.
            value = value[..CharacterLimit];
        }

        if (value == _text)
        {
            return;
        }

        _text = value;
        _caretPosition = Math.Min(_caretPosition, _text.Length);
        UpdateDisplay();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void RestartBlink()
    {
        _blinkStart = Time.UnscaledTime;
        _caret?.SetVerticesDirty();
    }

    private void UpdateDisplay()
    {
        if (TextComponent is { } text && Component.Exists(text))
        {
            // With markup off, typed tags appear literally and layout positions keep matching
            // indices in the text.
            text.SupportRichText = false;
            if (ContentType == ContentType.Password)
            {
                _buffer.Clear();
                // One asterisk per char keeps caret indices valid in the masked text.
                _buffer.Append('*', _text.Length);
                text.Value = _buffer.ToString();
            }
            else
            {
                text.Value = _text;
            }

            EnsureCaret(text);
        }

        if (Placeholder is { } placeholder && Component.Exists(placeholder))
        {
            placeholder.Enabled = _text.Length == 0;
        }
    }

    private void EnsureCaret(Text text)
    {
        // The caret object is made on first display and again if it was destroyed; otherwise only
        // its colour and mesh are refreshed.
        if (_caret is not null && Component.Exists(_caret))
        {
            _caret.Color = CaretColor;
            _caret.SetVerticesDirty();
            return;
        }

        var caretObject = new SceneObject("Caret");
        var rect = caretObject.AddComponent<UIRect>();
        rect.SetParent(text.Transform, worldPositionStays: false);
        // Stretched anchors, no size difference and the text's own pivot make both rects coincide,
        // so the caret can use the text layout's cursor positions unchanged.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = text.UIRect.Pivot;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.LocalRotation = System.Numerics.Quaternion.Identity;
        rect.LocalScale = Vector3.One;
        _caret = caretObject.AddComponent<InputFieldCaret>();
        _caret.Field = this;
        _caret.Color = CaretColor;
    }

    private int CharacterIndexAt(Vector2 screenPoint, Camera? camera)
    {
        if (TextComponent is not { } text || !UIGeometry.ScreenPointToLocalPoint(text.UIRect, screenPoint, camera, out var local))
        {
            return _text.Length;
        }

        var generator = text.CachedTextGenerator;
        var chars = generator.Characters;
        var lines = generator.Lines;
        int line = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            if (local.Y <= lines[l].TopY)
            {
                line = l;
            }
        }

        int best = _text.Length;
        float bestDistance = float.MaxValue;
        // The bound includes the index equal to the text length, so the caret can land after the
        // last character.
        for (int i = 0; i < chars.Count && i <= _text.Length; i++)
        {
            if (chars[i].Line != line)
            {
                continue;
            }

            float d = MathF.Abs(chars[i].CursorPos.X - local.X);
            // The strict comparison keeps the earlier index on a tie. If the line has no
            // characters, the end of the text is returned.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }
}
