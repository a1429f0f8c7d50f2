/*
 * Checks the enumeration helpers, which work from the declared values and names, and their refusal
 * of types that are not enumerations.
 */
using System.ComponentModel;

namespace Game.Tests.Extensions;

using Game.Extensions;

public class EnumExtTests
{
    /// <summary>
    /// The numbers have gaps, so Next must go by position: adding 1 to Apple would give no declared
    /// value. After Plum it wraps round to Apple.
    /// </summary>
    private enum Fruit
    {
        [Description("A red fruit")]
        Apple = 0,
        Pear = 4,
        Plum = 9,
    }

    private enum OtherFruit
    {
        /// <summary>
        /// Differs from Pear in case and in number, so the conversion must match by name and ignore
        /// case.
        /// </summary>
        PEAR = 1,
    }

    [Fact]
    public void ValueListQueries()
    {
        Assert.Equal(3, EnumExt.GetLenght<Fruit>());
        Assert.Equal(Fruit.Plum, EnumExt.GetLastValue<Fruit>());
        Assert.Equal("A red fruit", EnumExt.ToDescription(Fruit.Apple));
        Assert.Equal("Pear", EnumExt.ToDescription(Fruit.Pear));
        Assert.Equal(OtherFruit.PEAR, Fruit.Pear.ConvertEnum<OtherFruit>());
        Assert.Equal(Fruit.Pear, Fruit.Apple.Next());
        Assert.Equal(Fruit.Apple, Fruit.Plum.Next());
        Assert.Contains(EnumExt.RandomEnumValue<Fruit>(), Enum.GetValues<Fruit>());
    }

    [Fact]
    public void NonEnumerationsAreRefusedWithTheirFullName()
    {
        // Non-enumeration types compile as the type argument, so the refusal happens at run time.
        var e = Assert.Throws<ArgumentException>(() => EnumExt.GetLenght<int>());
        Assert.Equal("Argument System.Int32 is not an Enum", e.Message);
        Assert.Throws<ArgumentException>(() => EnumExt.GetLastValue<Vector2>());
    }
}
