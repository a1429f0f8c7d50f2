/*
 * Compares two generated tables, RecordFields and BehaviourCallbacks, with what reflection finds
 * in the four assemblies of the program. Both tests first collect the types in question, check
 * that one well-known type is among them, and then compare type by type. A failure names the type
 * and prints both sides.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Json;
using Engine.Lifecycle;

namespace Desktop.Tests;

/// <summary>
/// The tables the build generates stand in for reflection at run time: the record fields order
/// stored fields in the native build, where there are no metadata tokens, and the behaviour table
/// says which callbacks the engine calls. Here, where reflection sees everything, both must name
/// every type of the program with what reflection finds.
/// </summary>
public sealed class GeneratedTableTests
{
    private static readonly Assembly[] Program = [typeof(RecordFields).Assembly, typeof(Sandbox.SettingsFile).Assembly, typeof(MagazineData).Assembly, typeof(DesktopApp).Assembly];

    [Fact]
    public void EveryRecordOfTheProgramIsInTheTableWithItsFieldsInDeclarationOrder()
    {
        // Compiler-made types are left out by their attribute or by the '<' in their names, which
        // no name written in C# can hold.
        var records = Program.SelectMany(a => a.GetTypes())
            .Where(t => t.IsDefined(typeof(SerializableAttribute), false) && !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.Name.Contains('<', StringComparison.Ordinal))
            .ToList();
        // Without this, a filter that matched nothing would let the loop pass on an empty list.
        Assert.Contains(typeof(MagazineData), records);

        foreach (var type in records)
        {
            // Only the type's own instance fields count, not inherited ones. Backing fields of
            // auto-properties have a '<' in their names and drop out. GetFields promises no order,
            // so the metadata token supplies the order of declaration.
            string[] declared = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.Name.Contains('<', StringComparison.Ordinal))
                .OrderBy(f => f.MetadataToken)
                .Select(f => f.Name)
                .ToArray();
            var table = RecordFields.DeclaredOrder(type);
            Assert.True(table is not null, $"{type.FullName} is not in the table");
            Assert.True(declared.SequenceEqual(table), $"{type.FullName}: table {string.Join(",", table)}, declared {string.Join(",", declared)}");
        }
    }

    [Fact]
    public void EveryBehaviourOfTheProgramIsInTheTableWithTheCallbacksItOverrides()
    {
        (string Name, int Bit)[] callbacks =
        [
            ("FixedUpdate", 1), ("Update", 2), ("LateUpdate", 4), ("OnTriggerEnter", 8), ("OnTriggerStay", 8), ("OnTriggerExit", 8),
            ("OnCollisionEnter", 16), ("OnCollisionExit", 16), ("OnApplicationFocus", 32), ("OnApplicationPause", 64), ("OnApplicationQuit", 128),
        ];
        var behaviours = Program.SelectMany(a => a.GetTypes())
            .Where(t => t.IsClass && t != typeof(Behaviour) && typeof(Behaviour).IsAssignableFrom(t) && !t.IsDefined(typeof(CompilerGeneratedAttribute), false))
            .ToList();
        Assert.Contains(typeof(PlayerMovementController), behaviours);

        foreach (var type in behaviours)
        {
            int overridden = 0;
            // Climbs from the type up to Behaviour, so a callback overridden in a class between
            // them counts for the derived type too.
            for (var t = type; t != typeof(Behaviour); t = t!.BaseType)
            {
                foreach (var m in t!.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // The base definition must lie in Behaviour, so a method that merely shares a
                    // callback's name isn't counted. When no name matches, FirstOrDefault gives a
                    // tuple with Bit 0, which the pattern rejects.
                    if (m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && callbacks.FirstOrDefault(c => c.Name == m.Name) is { Bit: > 0 } c)
                    {
                        // Callbacks of one family share a bit: Update with OnTriggerExit gives 2 |
                        // 8 = 10, and adding OnTriggerEnter leaves it at 10.
                        overridden |= c.Bit;
                    }
                }
            }

            // The masks must be equal, so a bit too many in the table fails as well as a missing
            // one.
            Assert.True(BehaviourCallbacks.Registered(type) == overridden, $"{type.FullName}: table {BehaviourCallbacks.Registered(type)}, overridden {overridden}");
        }
    }
}
