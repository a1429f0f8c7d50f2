/*
 * Checks ranking colliders by distance, filtering them by tag and switching them in bulk, using
 * three spheres on the X axis measured from the origin.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class ColliderExtTests : ExtensionsFixture
{
    /// <summary>
    /// The spheres are created in the order 5, 1, 3, so a correct ranking cannot come from list
    /// order by accident.
    /// </summary>
    private List<SphereCollider> Three() => new[] { 5f, 1f, 3f }.Select(x => Make("c" + x, new Vector3(x, 0, 0)).AddComponent<SphereCollider>()).ToList();

    /// <summary>
    /// The rank counts from zero. A rank past the end gives the first of the ranking, not of the
    /// list: for 5 the closest is c1, although c5 is listed first.
    /// </summary>
    [Theory]
    [InlineData(0, "c1", "c5")]
    [InlineData(1, "c3", "c3")]
    [InlineData(2, "c5", "c1")]
    [InlineData(5, "c1", "c5")]
    public void RankedCollidersFallBackToTheFirstOutOfRange(int n, string closest, string furthest)
    {
        var colliders = Three();
        Assert.Equal(closest, colliders.GetNClosestCollider(Vector3.Zero, n).Name);
        Assert.Equal(furthest, colliders.GetNFurthestCollider(Vector3.Zero, n).Name);
    }

    [Fact]
    public void ClosestAndFurthestNeedColliders()
    {
        var colliders = Three();
        Assert.Equal("c1", colliders.GetClosestCollider(Vector3.Zero).Name);
        Assert.Equal("c5", colliders.GetFurthestCollider(Vector3.Zero).Name);
        // An empty list throws instead of returning null, so callers must check the count
        // beforehand.
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<SphereCollider>().GetClosestCollider(Vector3.Zero));
    }

    [Fact]
    public void FiltersAndBulkSwitches()
    {
        var colliders = Three();
        colliders[2].SceneObject.Tag = "Enemy";
        Assert.Equal(new[] { colliders[2] }, colliders.FilterCollider("Enemy"));
        colliders.DisableAllColliders();
        Assert.All(colliders, c => Assert.False(c.Enabled));
        colliders.EnableAllColliders();
        colliders.SetAllCollidersTrigger(true);
        Assert.All(colliders, c => Assert.True(c.Enabled && c.IsTrigger));
    }
}
