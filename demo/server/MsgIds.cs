namespace Orvik.DemoServer;

/// <summary>Frame ids of the demo protocol (the MsgId enum of demo.proto).</summary>
public static class MsgIds
{
    public const ushort LoginReq = 1001;
    public const ushort LoginAck = 1002;
    public const ushort EchoReq = 1003;
    public const ushort EchoAck = 1004;
    public const ushort ChatReq = 1005;
    public const ushort ChatNotify = 1006;
    public const ushort PushReq = 1007;
    public const ushort PushNotify = 1008;
    public const ushort BigReq = 1009;
    public const ushort BigAck = 1010;
}
