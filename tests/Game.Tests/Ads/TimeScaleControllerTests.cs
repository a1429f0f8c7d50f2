/*
 * Runs scripted sequences of stops, releases and direct writes against the time scale controller,
 * and compares the scale after each step, the outstanding stop count and the number of change
 * events. A stop sets the scale to 0 and raises the count; the release that takes the count from 1
 * to 0 sets the scale back to 1.
 */
using Engine;

namespace Game.Tests.Ads;

public sealed class TimeScaleControllerTests : AdsFixture
{
    /// <summary>
    /// In "s s d r r" the first release lowers the count from 2 to 1 and leaves the directly set
    /// 0.5 alone; the second restores 1.
    /// </summary>
    public static TheoryData<string, float[], int> Sequences => new()
    {
        // requests (s = stop, r = release, d = time scale set directly to 0.5), scale after each, final count
        { "s s r r", [0, 0, 0, 1], 0 },
        { "r", [1], 0 },
        { "s r r s", [0, 1, 1, 0], 1 },
        { "s d r", [0, 0.5f, 1], 0 },
        { "s s d r r", [0, 0, 0.5f, 0.5f, 1], 0 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Stop_requests_are_counted_and_only_the_last_release_restores_1(string requests, float[] scales, int finalCount)
    {
        var controller = new SceneObject("TimeScaleController").AddComponent<TimeScaleController>();
        int changes = 0;
        ActionManager.OnTimeScaleChanged += () => changes++;
        int expectedChanges = 0;

        var seen = new List<float>();
        foreach (var r in requests.Split(' '))
        {
            switch (r)
            {
                case "s":
                    ActionManager.ChangeTimeScaleStatus!(true);
                    expectedChanges++;
                    break;
                case "r":
                    // Read before the call, because the release itself lowers the count. A release
                    // at count 0 raises no event.
                    bool last = controller.StopRequestCount == 1;
                    ActionManager.ChangeTimeScaleStatus!(false);
                    expectedChanges += last ? 1 : 0;
                    break;
                default:
                    Time.TimeScale = 0.5f;
                    break;
            }

            seen.Add(Time.TimeScale);
        }

        Assert.Equal(scales, seen);
        Assert.Equal(finalCount, controller.StopRequestCount);
        Assert.Equal(expectedChanges, changes);
    }
}
