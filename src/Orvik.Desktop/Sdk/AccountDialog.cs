using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik.Desktop;

/// <summary>
/// The in-window account chooser of the desktop sign-in and social login services, drawn with the engine UI over
/// everything else. It loads the accounts, shows one button per account and a Cancel button, asks for a token for
/// the account picked, and ends its task with the grant, as cancelled, or with the service's error. It polls its
/// requests from <see cref="Update"/>, so everything it touches stays on the main thread.
/// </summary>
internal sealed class AccountDialog : Behaviour
{
    public const string ObjectName = "Account Dialog";
    public const float Width = 440;
    public const float RowHeight = 52;
    public const float TitleHeight = 90;

    private static readonly Color Backdrop = new(0, 0, 0, 0.55f);
    private static readonly Color Panel = new(0.13f, 0.14f, 0.19f, 1);
    private static readonly Color Row = new(0.20f, 0.36f, 0.62f, 1);
    private static readonly Color CancelColour = new(0.32f, 0.32f, 0.36f, 1);
    private static readonly Color TextColour = new(0.93f, 0.94f, 0.96f, 1);

    private readonly TaskCompletionSource<IdentityGrant> _result = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Func<DesktopAccount, Task<IdentityGrant>>? _issue;
    private Task<IReadOnlyList<DesktopAccount>>? _accounts;
    private Task<IdentityGrant>? _grant;
    private SceneObject? _eventSystem;
    private UIRect? _panel;
    private Text? _status;
    private string _title = "";

    /// <summary>The dialog open now, if any.</summary>
    public static AccountDialog? Current { get; private set; }

    /// <summary>Ends with the grant, as cancelled when the player cancels, or faulted with an <see cref="IdentityException"/>.</summary>
    public Task<IdentityGrant> Result => _result.Task;

    /// <summary>The account buttons in order, then Cancel, once the accounts are shown.</summary>
    public IReadOnlyList<Button> Buttons => _buttons;

    private readonly List<Button> _buttons = [];

    /// <summary>Opens the dialog on the main thread; a dialog already open ends as cancelled.</summary>
    public static AccountDialog Open(string title, Task<IReadOnlyList<DesktopAccount>> accounts, Func<DesktopAccount, Task<IdentityGrant>> issue)
    {
        Current?.Finish(null, cancelled: true);
        var root = new SceneObject(ObjectName, typeof(UIRect));
        SceneObject.DontDestroyOnLoad(root);
        var dialog = root.AddComponent<AccountDialog>();
        dialog._title = title;
        dialog._accounts = accounts;
        dialog._issue = issue;
        dialog.Build(root);
        Current = dialog;
        return dialog;
    }

    /// <summary>Presses the account button <paramref name="index"/> (0-based) as a click would.</summary>
    public void Pick(int index) => _buttons[index].OnClick.Invoke();

    public void Cancel() => Finish(null, cancelled: true);

    protected override void Update()
    {
        if (_accounts is { IsCompleted: true } accounts)
        {
            _accounts = null;
            if (accounts.IsCompletedSuccessfully)
                ShowAccounts(accounts.Result);
            else
                Finish(Failure(accounts.Exception), cancelled: false);
        }
        if (_grant is { IsCompleted: true } grant)
        {
            _grant = null;
            if (grant.IsCompletedSuccessfully)
                Finish(null, cancelled: false, grant.Result);
            else
                Finish(Failure(grant.Exception), cancelled: false);
        }
    }

    protected override void OnDestroy()
    {
        if (Current == this)
            Current = null;
        // Destroyed from outside (a scene change, the engine closing): the sign-in ends as cancelled, never hangs.
        _result.TrySetCanceled();
        if (_eventSystem is not null && EngineObject.Exists(_eventSystem))
            EngineObject.Destroy(_eventSystem);
    }

    private void Build(SceneObject root)
    {
        if (EventSystem.Current is null)
        {
            _eventSystem = new SceneObject("Account Dialog EventSystem");
            _eventSystem.AddComponent<EventSystem>();
            SceneObject.DontDestroyOnLoad(_eventSystem);
        }
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 1000;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(960, 600);
        scaler.MatchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        // The backdrop takes every click meant for the screen beneath.
        var backdrop = Node("Backdrop", (UIRect)root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        backdrop.SceneObject.AddComponent<Image>().Color = Backdrop;
        _panel = Node("Panel", backdrop, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(Width, TitleHeight + RowHeight));
        _panel.SceneObject.AddComponent<Image>().Color = Panel;
        Label(Node("Title", _panel, new Vector2(0, 1), Vector2.One, new Vector2(0, -28), new Vector2(0, 40)), "<b>" + _title + "</b>", 22);
        _status = Label(Node("Status", _panel, new Vector2(0, 1), Vector2.One, new Vector2(0, -64), new Vector2(0, 28)), "Connecting to the account service…", 16);
    }

    private void ShowAccounts(IReadOnlyList<DesktopAccount> accounts)
    {
        _status!.Value = accounts.Count == 0 ? "No accounts are available." : "Choose an account";
        var rows = accounts.Count + 1;
        _panel!.SizeDelta = new Vector2(Width, TitleHeight + rows * RowHeight + 12);
        for (var i = 0; i < accounts.Count; i++)
        {
            var account = accounts[i];
            AddButton("Account " + (i + 1), i, account.Name + "  <color=#9fb0c8>" + account.Uid + "</color>", Row, () => Choose(account));
        }
        AddButton("Cancel", accounts.Count, "Cancel", CancelColour, Cancel);
    }

    private void AddButton(string name, int row, string label, Color colour, Action onClick)
    {
        var rect = Node(name, _panel!, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -TitleHeight - row * RowHeight - RowHeight / 2), new Vector2(Width - 40, RowHeight - 10));
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = colour;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        Label(Node("Label", rect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), label, 17);
        _buttons.Add(button);
    }

    private void Choose(DesktopAccount account)
    {
        if (_grant is not null || _result.Task.IsCompleted)
            return;
        _status!.Value = "Signing in as " + account.Name + "…";
        foreach (var b in _buttons)
            b.Interactable = false;
        try
        {
            _grant = _issue!(account);
        }
        catch (Exception e)
        {
            _grant = Task.FromException<IdentityGrant>(e);
        }
    }

    private void Finish(Exception? error, bool cancelled, IdentityGrant? grant = null)
    {
        if (error is not null)
            _result.TrySetException(error);
        else if (cancelled || grant is null)
            _result.TrySetCanceled();
        else
            _result.TrySetResult(grant);
        if (Current == this)
            Current = null;
        if (EngineObject.Exists(SceneObject))
            EngineObject.Destroy(SceneObject);
    }

    private static Exception Failure(AggregateException? failure) =>
        failure?.InnerExceptions is [IdentityException e] ? e
        : new IdentityException(SignInStatus.InternalError, "Failed to sign in: " + (failure?.GetBaseException().Message ?? "the request was cancelled."), failure);

    private static UIRect Node(string name, UIRect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rect = (UIRect)new SceneObject(name, typeof(UIRect)).Transform;
        rect.SetParent(parent, false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    private static Text Label(UIRect rect, string value, int size)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = size;
        text.Color = TextColour;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        text.Value = value;
        return text;
    }
}
