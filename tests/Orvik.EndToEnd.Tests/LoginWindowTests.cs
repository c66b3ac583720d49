using System.Globalization;
using Orvik.EndToEnd.Tests.Support;

namespace Orvik.EndToEnd.Tests;

/// <summary>
/// The sample game's login in a real window with the desktop services: the login screen's account button opens the
/// account dialog, the first account is picked with the mouse, and the embedded game server binds it.
/// </summary>
public sealed class LoginWindowTests
{
    // A 960 × 600 window draws both canvases unscaled. The login panel (440 × 420) is centred: its account button's
    // middle is 133 pixels below the panel's top edge at y = 90. The dialog's panel (258 high with two accounts and
    // Cancel) is centred too: its first account's middle is 116 below its top edge at y = 171.
    private static readonly (int X, int Y) AccountButton = (480, 223);
    private static readonly (int X, int Y) FirstAccount = (480, 287);

    [XvfbFact("xdotool")]
    public void TheAccountDialogSignsInAndTheGameServerBindsTheAccount()
    {
        using var x = XvfbServer.Start();
        var data = Directory.CreateTempSubdirectory("orvik-login-window-");
        try
        {
            using var player = PlayerProcess.Start(["--size", "960x600", "--frames", "100000", "--data", data.FullName],
                new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
            Assert.True(player.WaitForLine("sdk: init success"), "The SDK did not start: " + player.Error);
            var window = x.RunClient("xdotool", "search", "--sync", "--name", "^Orvik$").Split('\n')[0].Trim();

            void Click((int X, int Y) at) => x.RunClient("xdotool", "mousemove", "--window", window,
                at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture),
                "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.3");

            // The first clicks may come before the screen or the dialog's accounts are up; with the dialog open, a
            // press where the login button was lands on the dialog's backdrop and does nothing.
            var bound = false;
            for (var tries = 0; !bound && tries < 10; tries++)
            {
                Click(AccountButton);
                x.RunClient("xdotool", "sleep", "1");
                Click(FirstAccount);
                bound = player.WaitForLine("login bound: google:108601234567890123456", 5);
            }
            Assert.True(bound, "The account was not bound. Error output: " + player.Error);
            var windowId = ulong.Parse(window, CultureInfo.InvariantCulture);
            X11Client.RequestClose(x.Display, windowId);
            var run = player.WaitForExit();
            Assert.True(run.ExitCode == 0, run.Error);
            Assert.Contains("login uri: /account_bind?bind_type=main&account_type=google&account_uid=108601234567890123456", run.Output);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
