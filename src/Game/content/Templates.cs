namespace Game.Content;

using Game.Core;
using Game.Gameplay;

/// <summary>
/// The object templates the template factory copies: loose bullets of five strengths, nine rings,
/// the slot, the fired bullet, the boss and the coin. Built once, outside every scene.
/// </summary>
public static class Templates
{
    /// <summary>Strength of each bullet kind, weakest first.</summary>
    public static readonly float[] AttackPowers = { 1f, 1.5f, 2f, 3f, 4f };

    /// <summary>Slots of each ring, Gear1 first; every marker is one slot of a full turn.</summary>
    public static readonly int[] SlotCounts = { 10, 12, 14, 16, 18, 20, 22, 24, 26 };

    /// <summary>Height of the floor's top below the player's origin (the origin is at waist height).</summary>
    public const float FloorY = -1.1f;

    /// <summary>The boss's size against its modelled body, and how far its feet reach below its origin at that size of 1.</summary>
    public const float BossScale = 1.5f;
    public const float BossFootDepth = 0.975f;

    private static PrefabManager? _prefabs;

    public static PrefabManager Prefabs => _prefabs ??= BuildPrefabManager();

    private static PrefabManager BuildPrefabManager()
    {
        var pm = DataAsset.Create<PrefabManager>();
        pm.bulletSlotPrefab = Slot();
        pm.shootableBulletPrefab = FiredBullet();
        pm.enemyPrefab = Boss();
        pm.thrownRingPrefab = ThrownRingCarrier();
        var holder = DataAsset.Create<GearDataHolder>();
        for (int i = 0; i < SlotCounts.Length; i++)
        {
            holder.gearDatas.Add(new GearData { gearType = (GearType)i, gearPrefab = Ring(i) });
        }

        pm.gearDataHolder = holder;
        pm.slotManagerPrefab = holder.gearDatas[0].gearPrefab;
        for (int i = 0; i < AttackPowers.Length; i++)
        {
            pm.bullets.Add(new BulletData { bulletType = (BulletType)i, bulletPrefab = LooseBullet(i) });
        }

        return pm;
    }

    public static SceneObject LooseBullet(int kind)
    {
        var root = SceneObject.CreateTemplate(((BulletType)kind).ToString());
        var bullet = root.AddComponent<Bullet>();
        bullet.attackPower = AttackPowers[kind];
        var col = root.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        col.Radius = 0.35f;
        var color = Palette.BulletKinds[kind];
        float size = 0.9f + (0.12f * kind);
        Shapes.Mesh(root.Transform, "Body", Shapes.BulletBody, Palette.Glowing(color, 0.25f), new Vector3(0f, 0.2f, 0f), null, new Vector3(size));
        Shapes.Mesh(root.Transform, "Tip", Shapes.Cone, Palette.LitMaterial(Palette.Coin, 0.7f), new Vector3(0f, 0.2f + (0.45f * size), 0f), null, new Vector3(0.26f * size, 0.22f * size, 0.26f * size), false);
        return root;
    }

    private static SceneObject Slot()
    {
        var root = SceneObject.CreateTemplate("Slot");
        root.AddComponent<BulletSlot>();
        Shapes.Mesh(root.Transform, "Socket", Shapes.Cylinder, Palette.LitMaterial(Palette.Slot), new Vector3(0f, -0.05f, 0f), null, new Vector3(0.32f, 0.08f, 0.32f), false);
        return root;
    }

    /// <summary>A flat ring: slot markers on a circle in its local XZ plane, each looking outward.</summary>
    private static SceneObject Ring(int index)
    {
        int slots = SlotCounts[index];
        float radius = 1.05f + (0.13f * index);
        var root = SceneObject.CreateTemplate("Gear" + (index + 1));
        var ring = root.AddComponent<BulletSlotManager>();
        ring.gearType = (GearType)index;
        ring.radiusSlotCount = slots;
        ring.colliderRadius = radius + 0.55f;
        var gearMesh = MeshFactory.Gear(radius - 0.32f, radius + 0.28f, slots, 0.16f, 0.16f);
        Shapes.Mesh(root.Transform, "GearBody", gearMesh, Palette.LitMaterial(Palette.Gear, 0.55f), new Vector3(0f, -0.12f, 0f));
        Shapes.Mesh(root.Transform, "Hub", Shapes.Cylinder, Palette.LitMaterial(Palette.GearDark), new Vector3(0f, -0.12f, 0f), null, new Vector3(0.45f, 0.2f, 0.45f));
        var markers = Shapes.Empty(root.Transform, "Slots", Vector3.Zero);
        ring.slotsParent = markers.Transform;
        for (int i = 0; i < slots; i++)
        {
            float a = 2f * MathF.PI * i / slots;
            var outward = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var marker = Shapes.Empty(markers.Transform, "Marker" + i, outward * (radius + 0.3f));
            marker.Transform.LocalRotation = MathUtil.LookRotation(outward);
            marker.AddComponent<SlotPlacer>();
        }

        return root;
    }

    /// <summary>The carrier of a ring thrown off the gun: a body and a box, sized when thrown.</summary>
    private static SceneObject ThrownRingCarrier()
    {
        var root = SceneObject.CreateTemplate("ThrownRing");
        var carrier = root.AddComponent<ThrownRing>();
        carrier.body = root.AddComponent<RigidBody>();
        carrier.box = root.AddComponent<BoxCollider>();
        return root;
    }

    private static SceneObject FiredBullet()
    {
        var root = SceneObject.CreateTemplate("ShootableBullet");
        root.AddComponent<ShootableBullet>();
        Shapes.Mesh(root.Transform, "Body", Shapes.BulletBody, Palette.Glowing(Palette.GunAccent, 0.8f), Vector3.Zero, new Vector3(90f, 0f, 0f), new Vector3(1.7f), false);

        // A bright tracer behind it, so a shot seen from behind the gun reads as a bullet in flight.
        Shapes.Mesh(root.Transform, "Tracer", Shapes.Cylinder, Palette.Glowing(Palette.Hex("#FFF3B0"), 1f), new Vector3(0f, 0f, -1.3f), new Vector3(90f, 0f, 0f), new Vector3(0.16f, 2.2f, 0.16f), false);
        return root;
    }

    /// <summary>The boss: its body walks (the mesh starts 22 units beyond its root) once it has made its entrance, with a label, a health bar and a shoot point.</summary>
    private static SceneObject Boss()
    {
        var root = SceneObject.CreateTemplate("Enemy");
        var enemy = root.AddComponent<Enemy>();
        var animator = root.AddComponent<Animator>();
        animator.AddParameter("isDead", Engine.Rendering.AnimatorParameterType.Bool);
        animator.AddParameter("isIdle", Engine.Rendering.AnimatorParameterType.Bool);
        enemy.animator = animator;

        var mesh = Shapes.Empty(root.Transform, "EnemyMesh", new Vector3(0f, 0f, 22f), new Vector3(0f, 180f, 0f));
        mesh.Transform.LocalScale = new Vector3(BossScale);
        enemy.enemyMesh = mesh.Transform;

        // What the player sees of the boss pops in at the gun phase; the shoot point stays at its
        // full-size place, so a shot fired during the entrance flies where it always did.
        var look = Shapes.Empty(mesh.Transform, "Look", Vector3.Zero);
        look.AddComponent<BossEntrance>().shownScale = Vector3.One;
        var body = Shapes.Mesh(look.Transform, "Body", Shapes.Ball, Palette.LitMaterial(Palette.Boss, 0.45f), new Vector3(0f, 0.6f, 0f), null, new Vector3(2.6f, 2.8f, 2.4f));
        Shapes.Mesh(look.Transform, "Belly", Shapes.Ball, Palette.LitMaterial(Palette.Hex("#E7B8FF")), new Vector3(0f, 0.35f, 0.85f), null, new Vector3(1.5f, 1.6f, 0.9f));
        foreach (float side in new[] { -1f, 1f })
        {
            Shapes.Mesh(look.Transform, "Eye", Shapes.Ball, Palette.LitMaterial(Color.White, 0.8f), new Vector3(0.5f * side, 1.35f, 0.95f), null, new Vector3(0.55f));
            Shapes.Mesh(look.Transform, "Pupil", Shapes.Ball, Palette.LitMaterial(Palette.Ink, 0.9f), new Vector3(0.52f * side, 1.35f, 1.18f), null, new Vector3(0.25f));
            Shapes.Mesh(look.Transform, "Horn", Shapes.Cone, Palette.LitMaterial(Palette.GunAccent), new Vector3(0.75f * side, 2.05f, 0.1f), new Vector3(0f, 0f, -25f * side), new Vector3(0.45f, 0.8f, 0.45f));
            Shapes.Mesh(look.Transform, "Foot", Shapes.Ball, Palette.LitMaterial(Palette.BossDark), new Vector3(0.7f * side, -0.75f, 0.2f), null, new Vector3(0.8f, 0.45f, 1.1f));
        }

        body.AddComponent<BossAnimation>().animator = animator;

        var shoot = Shapes.Empty(mesh.Transform, "ShootPoint", new Vector3(0f, 0.8f, 0.6f));
        enemy.shootPoint = shoot.Transform;

        var label = Shapes.Empty(look.Transform, "LevelLabel", new Vector3(0f, 3.35f, 0f), new Vector3(0f, 180f, 0f));
        var text = label.AddComponent<TextMesh>();
        text.Anchor = TextAnchor.MiddleCenter;
        text.Alignment = Engine.Rendering.TextAlignment.Center;
        text.CharacterSize = 0.15f;
        text.FontSize = 48;
        text.Bold = true;
        text.Color = Color.White;
        text.FaceCamera = true;
        enemy.levelText = text;

        var bar = Shapes.Empty(look.Transform, "HealthBar", new Vector3(0f, 2.8f, 0f), new Vector3(0f, 180f, 0f));
        var health = bar.AddComponent<HealthBarController>();
        Shapes.Mesh(bar.Transform, "Back", Shapes.Cube, Palette.LitMaterial(Palette.Ink), Vector3.Zero, null, new Vector3(2.3f, 0.32f, 0.12f), false);
        var anchor = Shapes.Empty(bar.Transform, "Anchor", new Vector3(-1.1f, 0f, -0.05f));
        health.anchor = anchor.Transform;
        Shapes.Mesh(anchor.Transform, "Fill", Shapes.Cube, Palette.Glowing(Palette.Good, 0.3f), new Vector3(1.1f, 0f, 0f), null, new Vector3(2.2f, 0.22f, 0.12f), false);
        return root;
    }

    public static SceneObject Coin()
    {
        // Drawn by the interface, one unit across, so a flight over a panel is seen above its dimming.
        var root = SceneObject.CreateUITemplate("Coin");
        root.AddComponent<FlyingCoin>();
        root.AddComponent<CoinFollower>();
        root.Layer = Layers.UI;
        var rt = root.RectTransform!;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = Vector2.One;
        var face = root.AddComponent<Image>();
        face.Sprite = SpriteArt.CoinFace;
        face.RaycastTarget = false;
        return root;
    }

    /// <summary>What an interface coin flies as: a plain object the flight's tweens move and the coin follows.</summary>
    public static SceneObject CoinCarrier()
    {
        var root = SceneObject.CreateTemplate("CoinCarrier");
        root.AddComponent<FlyingCoin>();
        return root;
    }
}
