/*
 * Carries the four upgrade levels between PlayerProgress, which copies, range-checks and stores
 * them, and the code that applies them.
 */
using System.Diagnostics.CodeAnalysis;

/// <summary>The four upgrade levels (0-based), persisted as one JSON record.</summary>
[Serializable]
[SuppressMessage("Design", "CA1050:Declare types in namespaces", Justification = "The record store names the file after the type's full name: MagazineData.json, as players' data folders hold it.")]
public sealed class MagazineData
{
    public int sizeLevel;
    public int speedLevel;
    public int timeLevel;
    public int damageLevel;

    /// <summary>
    /// Leaves every level at 0, the default PlayerProgress stores when no other is given.
    /// </summary>
    public MagazineData()
    {
    }

    /// <summary>
    /// All four are ints, so a swapped argument still compiles; keep size, speed, time, damage.
    /// </summary>
    public MagazineData(int sizeLevel, int speedLevel, int timeLevel, int damageLevel)
    {
        this.sizeLevel = sizeLevel;
        this.speedLevel = speedLevel;
        this.timeLevel = timeLevel;
        this.damageLevel = damageLevel;
    }
}
