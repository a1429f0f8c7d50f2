namespace Game.Gameplay;

/// <summary>The enemy's health bar: the fill is scaled on x to the health left (not clamped).</summary>
public sealed class HealthBarController : Behaviour
{
    public Transform anchor = null!;

    public void SetHealth(float maxHealth, float currentHealth) => anchor.LocalScale = new Vector3(currentHealth / maxHealth, 1f, 1f);
}
