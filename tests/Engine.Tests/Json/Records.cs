/*
 * Supplies the objects that the JSON tests write and read. Field order and initial values appear
 * in the tests' expected strings, so moving a field or changing a default breaks them. Reading
 * starts from these defaults, which is how the tests tell a kept value from one that was read.
 */
namespace Engine.Tests.Json;

// Small record types shared by the JSON tests.
#pragma warning disable CS0169, CS0414, CS0649 // fields are read and written by reflection

[Serializable]
public class Levels
{
    public int sizeLevel;
    public int speedLevel;
}

[Serializable]
public class Wrapper<T>
{
    public T[] name = [];
}

/// <summary>
/// The gap before C makes its number (7) differ from its position (2), so writing the wrong one
/// would show.
/// </summary>
public enum Mode
{
    A = 0,
    B = 1,
    C = 7,
}

[Serializable]
public struct Point
{
    public float x;
    public float y;
}

[Serializable]
public class Inner
{
    public string label = "inner";
    public List<Point> points = [];
}

/// <summary>
/// Gives each member its own number from 1 to 7, so a member that wrongly reaches the text can be
/// told by its value.
/// </summary>
public class BaseRecord
{
    public int first = 1;
    [SerializeField]
    private int kept = 2;
    private int hidden = 3;
    public static int Shared = 4;
    [NonSerialized]
    public int runtimeOnly = 5;
    public readonly int fixedValue = 6;

    public int Property { get; set; } = 7;

    /// <summary>
    /// Lets a test see the private field after reading.
    /// </summary>
    public int Kept => kept;
}

public sealed class DerivedRecord : BaseRecord
{
    public string text = "t";
    public Mode mode = Mode.C;
    public long big = long.MaxValue;
    public double ratio = 0.5;
    public bool flag = true;
    public Dictionary<string, int> table = new() { ["x"] = 1 };
    public SceneObject? target;
    public Action? callback;
    public List<int[]> nested = [];
    public DateTime when;
    public Inner inner = new();
    public Inner[] inners = [];
    public List<string> words = ["a", "b"];
}

public sealed class Numbers
{
    public int i;
    public byte b;
    public uint u;
    public long l;
    public float f;
    public double d;
    public string s = "";
    public Mode m;
    public bool flag;
}

public sealed class Holder
{
    /// <summary>
    /// The label differs from Inner's own default, which separates a kept object from a newly
    /// created one.
    /// </summary>
    public Inner? inner = new() { label = "start" };
    public List<int> list = [9];
    public string s = "start";
    public int untouched = 42;
}

/// <summary>
/// Tests match the start of the written text against f, so it has to stay the first field.
/// </summary>
public sealed class FloatBox
{
    public float f;
    public double d;
}

[Serializable]
public sealed class Node
{
    public int value;
    /// <summary>
    /// Has no initializer, since creating a Node here would recurse without end.
    /// </summary>
    public Node? next;
}

/// <summary>
/// Lacks the Serializable attribute on purpose. Numbers and Holder lack it too but are used as
/// top-level records, where it is not required.
/// </summary>
public sealed class Unmarked
{
    public int value = 1;
}

public sealed class HoldsUnmarked
{
    public int kept = 1;
    public Unmarked single = new();
    public List<Unmarked> many = [new()];
}
