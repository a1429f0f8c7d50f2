public sealed class MaterialManager : ScriptableBase
{
}
