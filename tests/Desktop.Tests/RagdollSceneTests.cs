/*
 * Loads the ragdoll scene headless, notes the height of the character's head after two frames,
 * lets three seconds pass and compares.
 */
using Desktop.Demo;
using Engine;
using Engine.Hosting;
using Engine.Physics;

namespace Desktop.Tests;

public sealed class RagdollSceneTests
{
    [Fact]
    public void TheCharacterBecomesARagdollAndFallsOntoTheFloor()
    {
        World.Reset();
        var host = new HeadlessHost();
        RagdollScene.Register();
        World.Current.Scenes.LoadSceneNow(RagdollScene.SceneName);
        host.RunFrames(2);
        var character = SceneObject.Find("Character")!;
        Assert.Equal(11, character.GetComponentsInChildren<RigidBody>().Count);
        var head = character.Transform.Find("mixamorig:Hips/mixamorig:Spine/mixamorig:Spine2/mixamorig:Neck/mixamorig:Head")!;
        float standing = head.Position.Y;
        host.RunSeconds(3f);
        // A head that started at 1.6 must end below 0.8; the next check allows it to sink at most
        // 0.1 below zero.
        Assert.True(head.Position.Y < standing - 0.8f, $"head at {head.Position.Y}, was {standing}");
        Assert.True(head.Position.Y > -0.1f, $"head fell through the floor: {head.Position.Y}");
    }
}
