namespace Orvik;

/// <summary>A module that reports role and custom events to an analytics service.</summary>
internal interface ISDKUpload
{
    void EvCreateRole(IDictionary<string, string> param);

    void EvRoleEnterGame(IDictionary<string, string> param);

    void EvRoleUpdate(IDictionary<string, string> param);

    void EvCustom(string evName, IDictionary<string, string> param);
}
