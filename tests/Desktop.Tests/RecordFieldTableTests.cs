using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Json;

namespace Desktop.Tests;

/// <summary>
/// The generated table of record fields is what orders stored fields in the native build, where
/// there are no metadata tokens: here, in a build that has them, it must name every record of the
/// program with its fields in declaration order.
/// </summary>
public sealed class RecordFieldTableTests
{
    [Fact]
    public void EveryRecordOfTheProgramIsInTheTableWithItsFieldsInDeclarationOrder()
    {
        var assemblies = new[] { typeof(RecordFields).Assembly, typeof(Sandbox.SettingsFile).Assembly, typeof(MagazineData).Assembly, typeof(DesktopApp).Assembly };
        var records = assemblies.SelectMany(a => a.GetTypes())
            .Where(t => t.IsDefined(typeof(SerializableAttribute), false) && !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.Name.Contains('<', StringComparison.Ordinal))
            .ToList();
        Assert.Contains(typeof(MagazineData), records);

        foreach (var type in records)
        {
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
}
