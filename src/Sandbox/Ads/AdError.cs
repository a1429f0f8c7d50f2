namespace Sandbox.Ads;

/// <summary>Why a load or a show failed: a code and a message text.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 204;
    public const int NotReady = -5201;
    public const int DisplayFailed = -4205;
}
