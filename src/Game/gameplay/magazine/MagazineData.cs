/// <summary>The four upgrade levels (0-based), persisted as one JSON record.</summary>
[Serializable]
public sealed class MagazineData
{
    public int sizeLevel;
    public int speedLevel;
    public int timeLevel;
    public int damageLevel;

    public MagazineData()
    {
    }

    public MagazineData(int sizeLevel, int speedLevel, int timeLevel, int damageLevel)
    {
        this.sizeLevel = sizeLevel;
        this.speedLevel = speedLevel;
        this.timeLevel = timeLevel;
        this.damageLevel = damageLevel;
    }
}
