using Engine;

namespace Sandbox.Haptics;

/// <summary>
/// Stand-in for a haptics package: a global switch and pulses. Pulses are recorded (count and the
/// last few times) and announced so the window can flash a small marker; a switched-off pulse does nothing.
/// </summary>
public static class Haptics
{
    private static readonly Queue<float> RecentPulses = new(17);

    public static bool HapticsEnabled { get; set; } = true;

    public static int PulseCount { get; private set; }

    /// <summary>Real time (seconds) of the last pulses, oldest first.</summary>
    public static IReadOnlyCollection<float> Recent => RecentPulses;

    public static event Action? Pulsed;

    public static void SoftImpact()
    {
        if (!HapticsEnabled)
        {
            return;
        }

        PulseCount++;
        RecentPulses.Enqueue(Time.RealTime);
        while (RecentPulses.Count > 16)
        {
            RecentPulses.Dequeue();
        }

        // The trace a player cannot feel on a desktop: one line in the engine log per pulse.
        Debug.Log("haptic: soft impact");

        Pulsed?.Invoke();
    }

    public static void Reset()
    {
        HapticsEnabled = true;
        PulseCount = 0;
        RecentPulses.Clear();
    }
}
