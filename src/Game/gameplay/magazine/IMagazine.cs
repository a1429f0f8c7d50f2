namespace Game.Gameplay;

/// <summary>Something the magazine can pick up.</summary>
public interface IMagazine
{
    void OnInteractEnter(Magazine magazine);
}
