/*
 * Checks joystick movement, camera-relative steering, pooled sound sources and the toast message.
 * Most tests call LoadMain first, because the objects they look up belong to the loaded main
 * scene. They then act on the game through its delegates, managers and preferences instead of
 * pointer input, let Host run frames or seconds, and read the resulting state. Time scale and
 * sound settings are shared static state, so the order of setting a value, raising its
 * notification and asserting matters.
 */
using Engine.Audio;

namespace Game.Tests.Gameplay;

using Game.Extensions;

public sealed class MovementAndSoundTests : GameFixture
{
    private void LoadMain()
    {
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Host.RunFrames(2);
    }

    /// <summary>
    /// The threshold itself does not count: 0.1 leaves the player standing, while 0.11 already
    /// moves at the full forward speed. The stick's length therefore decides whether to move, not
    /// how fast.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, false)]
    [InlineData(0.11f, 0f, true)]
    [InlineData(0.5f, 0f, true)]
    public void MovesOnlyPastTheThresholdAndAtFullSpeed(float x, float y, bool moves)
    {
        LoadMain();
        GameManager.Instance.GameStart!();
        var joystick = ActionManager.ActiveJoystick!();
        var move = EngineObject.FindObjectOfType<PlayerMovementController>()!;
        joystick.SetDirectionForTests(new Vector2(x, y));
        Host.RunFrames(3);
        Assert.Equal(moves, move.isMoving);
        if (moves)
        {
            // Vertical velocity is left out, so the comparison is with ground speed alone.
            float speed = new Vector2(move.body.Velocity.X, move.body.Velocity.Z).Length();
            Assert.Equal(GameContent.MovementSettings.forwardSpeed, speed, 3);
            Assert.Equal(MovementStatus.Running, ActionManager.PlayerMovementStatus!());
        }
    }

    [Fact]
    public void UpOnTheJoystickFollowsTheCameraHeading()
    {
        LoadMain();
        GameManager.Instance.GameStart!();
        // A yaw of 90 degrees turns forward from +Z to +X, so stick up must give a normalized
        // velocity of X 1 and Z 0. The 30 degree pitch must not tilt the movement.
        CameraMovement.Instance!.Transform.Rotation = MathUtil.Euler(30f, 90f, 0f);
        var move = EngineObject.FindObjectOfType<PlayerMovementController>()!;
        ActionManager.ActiveJoystick!().SetDirectionForTests(new Vector2(0f, 1f));
        Host.RunFrames(3);
        var v = Vector3.Normalize(move.body.Velocity);
        Assert.Equal(1f, v.X, 3);
        Assert.Equal(0f, v.Z, 3);
    }

    /// <summary>
    /// Remap is linear from 0..7 to 1..3: 3.5 is halfway, which gives 1 + 0.5 * 2 = 2.
    /// </summary>
    [Theory]
    [InlineData(7f, 3f)]
    [InlineData(3.5f, 2f)]
    public void AnimationSpeedIsTheRemappedForwardSpeed(float forward, float expected)
        => Assert.Equal(expected, FloatExt.Remap(forward, 0f, 7f, 1f, 3f), 4);

    [Fact]
    public void OverlappingSoundsGetTheirOwnSourcesAndGoBackToThePool()
    {
        LoadMain();
        var audio = GameContent.Managers.Audio;
        var a = audio.GetAudio(AudioType.BulletCollectSound, false, null, true)!;
        // No frame runs between the two requests, so the first source is still in use and cannot
        // be handed out again.
        var b = audio.GetAudio(AudioType.BulletCollectSound, false, null, true)!;
        Assert.NotSame(a, b);
        Assert.Empty(audio.audioPool);
        // Waits for the clip's length plus a margin, after which both sources must be back in the
        // pool and inactive.
        Host.RunSeconds(AudioClipFactory.Collect.Length + 0.6f);
        Assert.Equal(2, audio.audioPool.Count(p => p.audioType == AudioType.BulletCollectSound));
        Assert.False(a.SceneObject.ActiveSelf);
    }

    [Fact]
    public void SoundEffectsSwitchedOffGiveNoSource()
    {
        LoadMain();
        PrefManager.SetSoundFXActive(false);
        Assert.Null(GameContent.Managers.Audio.GetAudio(AudioType.BulletFireSound, false, null, true));
        Assert.Null(GameContent.Managers.Audio.PlayAudioDelegate(AudioType.BulletFireSound, true, null));
    }

    [Fact]
    public void VolumeFollowsTheSettingAndTimeStopDisablesSources()
    {
        LoadMain();
        var audio = GameContent.Managers.Audio;
        var source = audio.GetAudio(AudioType.BulletCollectSound, false, null, false)!;
        PrefManager.SetSoundFXVolume(0.5f);
        // The expected volume is 0.8 times the effects setting: 0.8 * 0.5 = 0.4. Changing the
        // music volume afterwards must leave it there.
        Assert.Equal(0.8f * 0.5f, source.Volume, 4);
        PrefManager.SetMusicVolume(0.1f);
        Assert.Equal(0.8f * 0.5f, source.Volume, 4);
        Time.TimeScale = 0f;
        ActionManager.OnTimeScaleChanged!();
        Assert.False(source.Enabled);
        Time.TimeScale = 1f;
        ActionManager.OnTimeScaleChanged!();
        Assert.True(source.Enabled);
    }

    [Fact]
    public void PitchOfPlayedSoundsStaysInTheRange()
    {
        LoadMain();
        var audio = GameContent.Managers.Audio;
        // Pitch is random, so twenty plays are sampled; a single one could land in the range by
        // chance.
        for (int i = 0; i < 20; i++)
        {
            var s = audio.PlayAudioDelegate(AudioType.BulletCollectSound, true, null)!;
            Assert.InRange(s.Pitch, 0.9f, 1.15f);
        }

        Assert.Equal(1f, audio.GetRandomPitchValue(AudioType.Default));
    }

    [Fact]
    public void ToastRisesWaitsAndHidesOnRealTime()
    {
        LoadMain();
        var toast = EngineObject.FindObjectOfType<ToastMessage>()!;
        var rect = toast.toastMessageGO.RectTransform!;
        float y0 = rect.AnchoredPosition.Y;
        // With game time stopped, the toast can rise and hide only if it runs on unscaled time.
        Time.TimeScale = 0f;
        ActionManager.ShowToastMessage!("Ad is not completed!");
        Assert.True(toast.toastMessageGO.ActiveSelf);
        // After 0.55 s the rise of 200 is complete and the toast still shows; 0.6 s later it must
        // be hidden, with its text kept.
        Host.RunSeconds(0.55f);
        Assert.Equal(y0 + 200f, rect.AnchoredPosition.Y, 1);
        Assert.True(toast.toastMessageGO.ActiveSelf);
        Host.RunSeconds(0.6f);
        Assert.False(toast.toastMessageGO.ActiveSelf);
        Assert.Equal("Ad is not completed!", toast.toastMessageText.text);
    }
}
