using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik;

/// <summary>
/// Lifts the panel on its object above the on-screen keyboard while <see cref="inputField"/> is edited, and puts
/// it back when editing ends.
/// </summary>
public sealed class KeyBoardHelper : Behaviour
{
    /// <summary>Reference UI height the keyboard's pixels are converted to.</summary>
    public const float ResolutionHeight = 720;

    public InputField? inputField;

    /// <summary>The area around the field whose height is added to the lift.</summary>
    public UIRect? inputParentTrans;

    private UIRect? _transform;
    private Vector2 _adaptPanelOriginPos;
    private float _inputFieldHeight;
    private bool _started;

    protected override void Start()
    {
        _transform = Transform as UIRect;
        _adaptPanelOriginPos = _transform?.AnchoredPosition ?? Vector2.Zero;
        inputField?.OnEndEdit.AddListener(OnEndEdit);
        _inputFieldHeight = (inputParentTrans is { } area && Exists(area) ? area.Rect.Height : 0) + 50;
        _started = true;
    }

    protected override void OnDestroy()
    {
        if (inputField is not null && Exists(inputField))
            inputField.OnEndEdit.RemoveListener(OnEndEdit);
    }

    protected override void Update()
    {
        if (!_started || _transform is null || inputField is null || !Exists(inputField) || !inputField.IsFocused)
            return;
        _transform.AnchoredPosition = new Vector2(0, Lift(_inputFieldHeight, PlatformServices.Keyboard, Screen.Height));
    }

    /// <summary>
    /// How far the panel rises: the field's area plus the keyboard in reference units on a device with an
    /// on-screen keyboard, 0 on every other device.
    /// </summary>
    public static float Lift(float inputFieldHeight, ISoftKeyboard? keyboard, float screenHeight)
    {
        if (keyboard is null || screenHeight <= 0)
            return 0;
        var k = keyboard.KeyboardHeight();
        return Math.Max(0, inputFieldHeight + k * ResolutionHeight / screenHeight);
    }

    private void OnEndEdit(string _)
    {
        if (_transform is not null && Exists(_transform))
            _transform.AnchoredPosition = _adaptPanelOriginPos;
    }
}
