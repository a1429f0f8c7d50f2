using System.Globalization;
using System.Numerics;
using Engine;
using Sandbox.Ads;

namespace Desktop.Replay;

using Game.Extensions;

/// <summary>
/// A small picture of the game's state, taken once a second of game time: the level, money and
/// upgrade levels, the phase, where the player and the boss are and the boss's damage, how far the
/// shared and the ad network's random sequences have gone, and the analytics events so far. A
/// replay takes the same pictures; the first that differs names the frame and the fields.
/// </summary>
internal struct StateCheck : IEquatable<StateCheck>
{
    public double GameTime;
    public int Scene;
    public byte Phase;
    public int Level;
    public int Money;
    public int Size;
    public int Speed;
    public int Timer;
    public int Damage;
    public Vector3 Player;
    public Vector3 Boss;
    public float BossHit;
    public long RandomDraws;
    public long AdDraws;
    public long Events;
    public ulong EventsHash;

    public const byte NoGame = 0;
    public const byte BeforeStart = 1;
    public const byte Collecting = 2;
    public const byte GunPhase = 3;
    public const byte Won = 4;
    public const byte Failed = 5;

    /// <summary>Added to the phase while a full-screen ad covers the game.</summary>
    public const byte AdCovering = 8;

    /// <summary>The state now (main thread, between frames).</summary>
    public static StateCheck Take(StateProbe probe)
    {
        var events = probe.Events;
        var c = new StateCheck
        {
            GameTime = Time.GameTime,
            Scene = Engine.Scenes.SceneManager.ActiveScene.BuildIndex,
            Level = PrefManager.GetLevel,
            Money = PrefManager.GetMoney,
            Size = -1,
            Speed = -1,
            Timer = -1,
            Damage = -1,
            Player = new Vector3(float.NaN),
            Boss = new Vector3(float.NaN),
            BossHit = float.NaN,
            RandomDraws = RandomSource.Draws,
            AdDraws = SandboxAdNetwork.FillDraws,
            Events = events.Count,
            EventsHash = events.Hash,
        };

        var gm = GameManager.Current;
        c.Phase = gm is null ? NoGame
            : !gm.IsGameStarted ? BeforeStart
            : gm.IsGameFinish ? (MainScene.Last is { } scene && scene.Next && scene.Next.SceneObject.ActiveInHierarchy ? Won : Failed)
            : GunController.Instance is { } gun && gun && gun.isOnGunPhase ? GunPhase
            : Collecting;
        if (SandboxAdNetwork.Screen.Covered)
        {
            c.Phase += AdCovering;
        }

        if (gm is not null && Magazine.Instance is { } magazine && magazine)
        {
            c.Player = magazine.Transform.Position;
            if (probe.StoredUpgrades(magazine) is { } d)
            {
                (c.Size, c.Speed, c.Timer, c.Damage) = (d.sizeLevel, d.speedLevel, d.timeLevel, d.damageLevel);
            }
        }

        if (gm is not null && EngineObject.FindObjectOfType<Enemy>() is { } enemy && enemy)
        {
            c.Boss = enemy.Transform.Position;
            c.BossHit = enemy.GetTotalHit();
        }

        return c;
    }

    /// <summary>FNV-1a over every field (floats by their bits), what the file keeps beside the fields.</summary>
    public readonly ulong Hash()
    {
        ulong h = 14695981039346656037UL;
        void Mix(ulong v)
        {
            for (int i = 0; i < 8; i++)
            {
                h = (h ^ ((v >> (i * 8)) & 0xFF)) * 1099511628211UL;
            }
        }

        Mix((ulong)BitConverter.DoubleToInt64Bits(GameTime));
        Mix((ulong)Scene);
        Mix(Phase);
        Mix((ulong)Level);
        Mix((ulong)Money);
        Mix((ulong)Size);
        Mix((ulong)Speed);
        Mix((ulong)Timer);
        Mix((ulong)Damage);
        Mix(Bits(Player.X));
        Mix(Bits(Player.Y));
        Mix(Bits(Player.Z));
        Mix(Bits(Boss.X));
        Mix(Bits(Boss.Y));
        Mix(Bits(Boss.Z));
        Mix(Bits(BossHit));
        Mix((ulong)RandomDraws);
        Mix((ulong)AdDraws);
        Mix((ulong)Events);
        Mix(EventsHash);
        return h;
    }

    private static ulong Bits(float f) => (uint)BitConverter.SingleToInt32Bits(f);

    public readonly void Write(ByteWriter w)
    {
        w.Double(GameTime);
        w.VarInt(Scene);
        w.Byte(Phase);
        w.VarInt(Level);
        w.VarInt(Money);
        w.VarInt(Size);
        w.VarInt(Speed);
        w.VarInt(Timer);
        w.VarInt(Damage);
        w.Float(Player.X);
        w.Float(Player.Y);
        w.Float(Player.Z);
        w.Float(Boss.X);
        w.Float(Boss.Y);
        w.Float(Boss.Z);
        w.Float(BossHit);
        w.VarInt(RandomDraws);
        w.VarInt(AdDraws);
        w.VarInt(Events);
        w.UInt64(EventsHash);
        w.UInt64(Hash());
    }

    /// <summary>Reads a check; one whose fields do not give its hash is a damaged file.</summary>
    public static StateCheck Read(ByteReader r)
    {
        var c = new StateCheck
        {
            GameTime = r.Double(),
            Scene = (int)r.VarInt(),
            Phase = r.Byte(),
            Level = (int)r.VarInt(),
            Money = (int)r.VarInt(),
            Size = (int)r.VarInt(),
            Speed = (int)r.VarInt(),
            Timer = (int)r.VarInt(),
            Damage = (int)r.VarInt(),
            Player = new Vector3(r.Float(), r.Float(), r.Float()),
            Boss = new Vector3(r.Float(), r.Float(), r.Float()),
            BossHit = r.Float(),
            RandomDraws = r.VarInt(),
            AdDraws = r.VarInt(),
            Events = r.VarInt(),
            EventsHash = r.UInt64(),
        };
        return r.UInt64() == c.Hash() ? c : throw new ReplayFileException("the replay is damaged: a state check does not match its own hash.");
    }

    /// <summary>What differs from <paramref name="recorded"/>, field by field: "money 120 (recorded 80)".</summary>
    public readonly string Differences(in StateCheck recorded)
    {
        var parts = new List<string>();
        void Add(bool differs, string name, string now, string then)
        {
            if (differs)
            {
                parts.Add($"{name} {now} (recorded {then})");
            }
        }

        static string N(long v) => v.ToString(CultureInfo.InvariantCulture);
        static string F(float v) => float.IsNaN(v) ? "none" : v.ToString("0.####", CultureInfo.InvariantCulture);
        static string V(Vector3 v) => float.IsNaN(v.X) ? "none" : $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})";
        Add(BitConverter.DoubleToInt64Bits(GameTime) != BitConverter.DoubleToInt64Bits(recorded.GameTime), "game time",
            GameTime.ToString("0.####", CultureInfo.InvariantCulture) + " s", recorded.GameTime.ToString("0.####", CultureInfo.InvariantCulture) + " s");
        Add(Scene != recorded.Scene, "scene", N(Scene), N(recorded.Scene));
        Add(Phase != recorded.Phase, "phase", PhaseName(Phase), PhaseName(recorded.Phase));
        Add(Level != recorded.Level, "level", N(Level), N(recorded.Level));
        Add(Money != recorded.Money, "money", N(Money), N(recorded.Money));
        Add(Size != recorded.Size, "gear size level", N(Size), N(recorded.Size));
        Add(Speed != recorded.Speed, "speed level", N(Speed), N(recorded.Speed));
        Add(Timer != recorded.Timer, "time level", N(Timer), N(recorded.Timer));
        Add(Damage != recorded.Damage, "damage level", N(Damage), N(recorded.Damage));
        Add(!SameBits(Player, recorded.Player), "player position", V(Player), V(recorded.Player));
        Add(!SameBits(Boss, recorded.Boss), "boss position", V(Boss), V(recorded.Boss));
        Add(Bits(BossHit) != Bits(recorded.BossHit), "boss damage", F(BossHit), F(recorded.BossHit));
        Add(RandomDraws != recorded.RandomDraws, "shared random draws", N(RandomDraws), N(recorded.RandomDraws));
        Add(AdDraws != recorded.AdDraws, "ad fill draws", N(AdDraws), N(recorded.AdDraws));
        Add(Events != recorded.Events, "analytics events", N(Events), N(recorded.Events));
        if (Events == recorded.Events && EventsHash != recorded.EventsHash)
        {
            parts.Add("the analytics events' content");
        }

        return string.Join(", ", parts);
    }

    private static bool SameBits(Vector3 a, Vector3 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    public static string PhaseName(byte phase)
    {
        string name = (phase & ~AdCovering) switch
        {
            BeforeStart => "before start",
            Collecting => "collecting",
            GunPhase => "gun phase",
            Won => "won",
            Failed => "failed",
            _ => "no game",
        };
        return (phase & AdCovering) != 0 ? name + " under an ad" : name;
    }

    public readonly bool Equals(StateCheck other) => Hash() == other.Hash();

    public override readonly bool Equals(object? obj) => obj is StateCheck other && Equals(other);

    public override readonly int GetHashCode() => (int)Hash();

    public static bool operator ==(StateCheck left, StateCheck right) => left.Equals(right);

    public static bool operator !=(StateCheck left, StateCheck right) => !left.Equals(right);
}

/// <summary>
/// When a state check is taken: at every new whole second of game time, and on any frame where the
/// money or the level changed, so a payout or a purchase that goes otherwise is caught at its frame.
/// </summary>
internal sealed class CheckSchedule
{
    private long _second = -1;
    private int _money = int.MinValue;
    private int _level = int.MinValue;

    /// <summary>Whether a check falls due after this frame (call once per frame).</summary>
    public bool Due()
    {
        long second = (long)Math.Floor(Time.GameTime);
        int money = PrefManager.GetMoney;
        int level = PrefManager.GetLevel;
        if (second == _second && money == _money && level == _level)
        {
            return false;
        }

        (_second, _money, _level) = (second, money, level);
        return true;
    }
}

/// <summary>
/// What the checks read besides the scene: the analytics digest, and the stored upgrade record,
/// read again only after the record store has changed its files (a read is a file and a parse).
/// </summary>
internal sealed class StateProbe : IDisposable
{
    private Magazine? _magazine;
    private int _changes = -1;
    private string? _folder;
    private MagazineData? _upgrades;

    public AnalyticsDigest Events { get; } = new();

    public MagazineData? StoredUpgrades(Magazine magazine)
    {
        string folder = Engine.Storage.DataFolder.Path;
        if (!ReferenceEquals(magazine, _magazine) || _changes != DataManager.Changes || !ReferenceEquals(folder, _folder) || _upgrades is null)
        {
            _magazine = magazine;
            _changes = DataManager.Changes;
            _folder = folder;
            _upgrades = magazine.SaveSystem.PeekMagazineData();
        }

        return _upgrades;
    }

    public void Dispose() => Events.Dispose();
}
