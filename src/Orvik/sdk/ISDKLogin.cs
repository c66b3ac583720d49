namespace Orvik;

/// <summary>A module that signs the player in through an account service.</summary>
internal interface ISDKLogin
{
    /// <summary>Whether the game must log in through this module before play.</summary>
    bool LoginSdkBeforePlay();

    void ReqLogin(IDictionary<string, string> param);

    void ReqLogout(IDictionary<string, string> param);

    /// <summary>True when the module shows its own exit confirmation.</summary>
    bool ReqShowExitConfirm();

    void ReqExit();

    /// <summary>True when the module's exit closes the application by itself.</summary>
    bool WillExitAutoCloseApp();
}
