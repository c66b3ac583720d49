using System.Globalization;
using Orvik.Engine;

namespace Orvik.Player.Scenes;

/// <summary>
/// Prints the input the engine sees, one line per event on standard output, and quits on Escape: for checking
/// what a window delivers (keys, buttons with the bottom-left position, wheel, typed text, focus). It prints
/// "ready" once the window is up and "quit" when the quit sequence reaches it.
/// </summary>
internal sealed class InputEchoScene : IFirstScene
{
    public string Name => "input-echo";

    public string Description => "prints the input the window delivers, one line per event";

    public int DefaultRank => -100;

    public void Build(FirstSceneContext context)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.BackgroundColor = new Color(0.15f, 0.1f, 0.2f);
        new SceneObject("Echo").AddComponent<Echo>().Context = context;
    }

    private sealed class Echo : Behaviour
    {
        private static readonly KeyCode[] s_keys = Enum.GetValues<KeyCode>()
            .Where(k => k is not KeyCode.None && k < KeyCode.Mouse0).ToArray();

        public FirstSceneContext? Context;

        private static void Say(string line)
        {
            Console.Out.WriteLine(line);
            Console.Out.Flush();
        }

        private static string At() => string.Create(
            CultureInfo.InvariantCulture, $"{Input.MousePosition.X:0},{Input.MousePosition.Y:0}");

        protected override void Update()
        {
            // By the third frame the window is shown and placed: whoever drives it may start.
            if (Time.FrameCount == 3)
                Say("ready");
            foreach (var key in s_keys)
            {
                if (Input.GetKeyDown(key))
                    Say($"key down {key}");
                if (Input.GetKeyUp(key))
                    Say($"key up {key}");
            }
            for (var b = 0; b <= 6; b++)
            {
                if (Input.GetMouseButtonDown(b))
                    Say($"mouse down {b} at {At()}");
                if (Input.GetMouseButtonUp(b))
                    Say($"mouse up {b} at {At()}");
            }
            var wheel = Input.MouseScrollDelta;
            if (wheel.X != 0 || wheel.Y != 0)
                Say(string.Create(CultureInfo.InvariantCulture, $"wheel {wheel.X:0.##},{wheel.Y:0.##}"));
            if (Input.InputString.Length > 0)
                Say("typed " + Input.InputString.Replace("\b", "\\b", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal));
            if (Input.GetKeyDown(KeyCode.Escape))
                Context?.Quit(0);
        }

        protected override void OnApplicationFocus(bool focused) => Say($"focus {focused}");

        protected override void OnApplicationQuit() => Say("quit");
    }
}
