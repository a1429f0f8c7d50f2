namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;
using Game.Framework;

/// <summary>
/// A ring of slots: takes bullets in slot order and goes to the stack when full. Rings come from the
/// run's pool: one handed out again keeps the slots it made, placed as a new ring's would be, and
/// comes back empty, without the carrier it was thrown on.
/// </summary>
public sealed class BulletSlotManager : Behaviour, IPooledObject
{
    public GearType gearType;
    public List<BulletSlot> slots = new();
    public List<Bullet> bullets = new();
    public Transform slotsParent = null!;
    public int radiusSlotCount = 12;
    public float colliderRadius = 1f;
    public Magazine? magazine;
    public AudioManager? audioManager;

    [NonSerialized]
    private ThrownRing? thrownOn;

    [NonSerialized]
    private Action? throwAway;

    /// <summary>Throws this ring off the gun (<see cref="ThrowAway"/>), made once so a timed call can take it.</summary>
    public Action ThrowAwayAction => throwAway ??= ThrowAway;

    public void Init(Magazine magazine)
    {
        this.magazine = magazine;
        audioManager = KorvaneManagers.Instance.AudioManager;
        PlaceSlots(KorvaneManagers.Instance.PrefabManager!, make: true);
    }

    /// <summary>Makes the ring's slots ahead of its use (a ring made before a level starts); <see cref="Init"/> places them.</summary>
    public void MakeSlots(PrefabManager prefabs) => PlaceSlots(prefabs, make: true, placeKept: false);

    // One slot per marker of the slot parent, in child order, 0.3 units back from the marker's
    // forward direction, with no rotation and the ring as parent; a slot kept from an earlier use
    // is placed as a new one made there would be.
    private void PlaceSlots(PrefabManager prefabs, bool make, bool placeKept = true)
    {
        for (int i = 0; i < slotsParent.ChildCount; i++)
        {
            var marker = slotsParent.GetChild(i);
            var pos = marker.Position - (0.3f * marker.Forward);
            if (i < slots.Count && slots[i])
            {
                if (placeKept)
                {
                    var t = slots[i].Transform;
                    t.Position = pos;
                    t.Rotation = Quaternion.Identity;
                }
            }
            else if (make)
            {
                var slot = prefabs.GetBulletSlot(pos, Quaternion.Identity, Transform);
                slot.Transform.EnsureChildCapacity(1); // its bullet, when one comes
                slots.Add(slot);
            }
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

    /// <summary>
    /// The gun's throw of an emptied ring: a rigid body with a box the ring's size gives it an
    /// impulse of <see cref="Gun.DropImpulse"/> along the world x axis, and it lies where it lands.
    /// </summary>
    public void ThrowAway()
    {
        if (!this || !SceneObject.ActiveInHierarchy || thrownOn)
        {
            return;
        }

        thrownOn = KorvaneManagers.Instance.PrefabManager!.GetThrownRing(Transform.Position, Transform.Rotation);
        float r = colliderRadius;
        thrownOn.Throw(Transform, new Vector3(2f * r, 0.25f, 2f * r), new Vector3(Gun.DropImpulse, 0f, 0f));
    }

    public int GetBulletCount() => bullets.Count;

    public int GetRadiusSlotCount() => radiusSlotCount;

    public float GetColliderRadius() => colliderRadius;

    public GearType GetGearType() => gearType;

    // Room for a full ring's slots and bullets from the start, so filling it grows no list.
    public void OnObjectInstantiate()
    {
        throwAway ??= ThrowAway;
        slots.EnsureCapacity(slotsParent.ChildCount);
        bullets.EnsureCapacity(slotsParent.ChildCount);
    }

    public void OnObjectGetFromPool()
    {
    }

    /// <summary>Back to the pool: the bullets in its slots are destroyed with the ring's old life, and the carrier goes back too.</summary>
    public void OnObjectReturnToPool()
    {
        foreach (var bullet in bullets)
        {
            if (bullet)
            {
                DestroyImmediate(bullet.SceneObject);
            }
        }

        bullets.Clear();
        magazine = null;
        audioManager = null;
        if (thrownOn)
        {
            CopyPool.Instance.Give(thrownOn!.SceneObject);
        }

        thrownOn = null;
    }
}
