/*
 * Checks the camera's culling mask helpers, the layer masks built from names and the key
 * shortcuts. Masks are compared as whole numbers, so a stray bit fails the test.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class CameraExtTests : ExtensionsFixture
{
    [Fact]
    public void CullingMaskBitsByMaskAndName()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.CullingMask = 0;
        cam.LayerCullingShow("UI");
        Assert.Equal(1 << Layers.UI, cam.CullingMask);
        // Both bits were off, so the toggle turns them on and leaves the UI bit alone.
        cam.LayerCullingToggle(0b11);
        Assert.Equal((1 << Layers.UI) | 0b11, cam.CullingMask);
        cam.LayerCullingHide(0b1);
        Assert.True(cam.LayerCullingIncludes(0b10));
        Assert.False(cam.LayerCullingIncludes("Default"));
    }

    [Fact]
    public void ConditionalToggleChangesNothingWhenAlreadyPartlyThere()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.CullingMask = 0b01;
        // With true, bits are added only if none of them is present; 0b01 overlaps 0b11, so
        // nothing happens. With false, any overlap is enough to clear them, and no overlap, as
        // with 0b1000, changes nothing.
        cam.LayerCullingToggle(0b11, true);
        Assert.Equal(0b01, cam.CullingMask);
        cam.LayerCullingToggle(0b11, false);
        Assert.Equal(0, cam.CullingMask);
        cam.LayerCullingToggle(0b110, true);
        Assert.Equal(0b110, cam.CullingMask);
        cam.LayerCullingToggle(0b1000, false);
        Assert.Equal(0b110, cam.CullingMask);
    }

    [Fact]
    public void LayerMasksByNameReplaceTheMaskAndUnknownNamesUseBit31()
    {
        int mask = 0b111;
        mask.SetLayer("UI");
        Assert.Equal(1 << Layers.UI, mask);
        mask.IgnoreLayer("UI");
        Assert.Equal(~(1 << Layers.UI), mask);
        // An unknown name does not fail: the mask becomes the sign bit alone, which reads as
        // int.MinValue.
        mask.SetLayer("No Such Layer");
        Assert.Equal(int.MinValue, mask);
    }

    [Fact]
    public void KeysReadTheEngineInput()
    {
        Host.Input.SetKey(KeyCode.Space, true);
        Host.Step();
        Assert.True(KeyCode.Space.GetKey());
        Assert.True(KeyCode.Space.GetKeyDown());
        // The key is still held, but the press belongs to the previous step only.
        Host.Step();
        Assert.False(KeyCode.Space.GetKeyDown());
        Assert.True(KeyCode.Space.GetKey());
    }
}
