namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;
using Game.Framework;

/// <summary>A ring of slots: takes bullets in slot order and goes to the stack when full.</summary>
public sealed class BulletSlotManager : Behaviour
{
    public GearType gearType;
    public List<BulletSlot> slots = new();
    public List<Bullet> bullets = new();
    public Transform slotsParent = null!;
    public int radiusSlotCount = 12;
    public float colliderRadius = 1f;
    public Magazine? magazine;
    public AudioManager? audioManager;

    public void Init(Magazine magazine)
    {
        this.magazine = magazine;
        audioManager = KorvaneManagers.Instance.AudioManager;
        var prefabs = KorvaneManagers.Instance.PrefabManager!;
        for (int i = 0; i < slotsParent.ChildCount; i++)
        {
            var marker = slotsParent.GetChild(i);
            var pos = marker.Position - (0.3f * marker.Forward);
            slots.Add(prefabs.GetBulletSlot(pos, Quaternion.Identity, Transform));
        }
    }

    public void PlaceBullet(Bullet bullet)
    {
        var source = audioManager?.GetAudio(AudioType.BulletCollectSound, false, null, true);
        source?.Play();
        slots[bullets.Count].PlaceTheBullet(bullet);
        bullets.Add(bullet);
        if (bullets.Count >= slots.Count)
        {
            SendTheBulletSlot();
        }
    }

    /// <summary>Detaches a ring that holds bullets, hands it to the stack and makes a new one on the magazine.</summary>
    public void SendTheBulletSlot()
    {
        if (bullets.Count == 0)
        {
            return;
        }

        Transform.SetParent(null, true);
        GunController.Instance?.GetAmmoStackController().StackTheBulletSlotManager(this);
        if (magazine)
        {
            magazine!.CreateNewSlotManager();
        }
    }

    /// <summary>Takes the most recently placed bullet out (its object is destroyed; its attack power stays readable).</summary>
    public Bullet? GetLastBullet()
    {
        if (bullets.Count == 0)
        {
            return null;
        }

        var last = bullets[^1];
        bullets.RemoveAt(bullets.Count - 1);
        Destroy(last.SceneObject);
        return last;
    }

    public int GetBulletCount() => bullets.Count;

    public int GetRadiusSlotCount() => radiusSlotCount;

    public float GetColliderRadius() => colliderRadius;

    public GearType GetGearType() => gearType;
}
