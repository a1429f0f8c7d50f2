namespace Game.Extensions;

/// <summary>Settings for the editor-side scene tools; the running game has no operations on it.</summary>
public class OdinHelper : Behaviour
{
    public ProcessType processType;
    public SortType sortType;
    public SortMod sortMode;
    public string objectName = string.Empty;

    public enum ProcessType
    {
        DeleteAllCollider = 0,
        DeleteRagdoll = 1,
        FindHide = 2,
        NameChild = 3,
        SetAnimationFrame = 4,
        SortChild = 5,
    }

    public enum SortType
    {
        PosX = 0,
        PosY = 1,
        PosZ = 2,
    }

    public enum SortMod
    {
        Ascending = 0,
        Descending = 1,
    }
}
