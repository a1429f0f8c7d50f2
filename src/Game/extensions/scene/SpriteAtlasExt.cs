namespace Game.Extensions;

/// <summary>Sprites of an atlas.</summary>
public static class SpriteAtlasExt
{
    /// <summary>Every sprite of the atlas, in the atlas's order.</summary>
    public static Sprite[] GetSprites(SpriteAtlas atlas) => atlas.GetSprites();
}
