using Engine;
using Engine.Hosting;
using Sandbox.Ads;

namespace Sandbox.Tests.Ads;

/// <summary>A fresh world, scripted input, a private data folder and a reset ad network per test.</summary>
public abstract class AdNetworkFixture : SandboxFixture
{
    protected AdNetworkFixture()
        : base("sandbox-ads-tests")
    {
        Screen.Device = DeviceProfile.Phone;
        SandboxAdNetwork.Reset();
        Host = new HeadlessHost(0.02f);
    }

    protected HeadlessHost Host { get; }

    /// <summary>Applies overrides and initializes the network, stepping until it reports ready.</summary>
    protected void Initialize(params string[] overrides)
    {
        SandboxAdNetwork.ApplyOverrides(overrides);
        SandboxAdNetwork.SetSdkKey("test-key");
        SandboxAdNetwork.InitializeSdk();
        Assert.True(Host.RunUntil(() => SandboxAdNetwork.IsInitialized, 1000));
    }

    /// <summary>A tap at a screen point: one frame pressed, one frame released.</summary>
    protected void Tap(System.Numerics.Vector2 at)
    {
        Host.Input.PressPointer(at);
        Host.Step();
        Host.Input.ReleasePointer();
        Host.Step();
    }

    public override void Dispose()
    {
        SandboxAdNetwork.Reset();
        base.Dispose();
    }
}
