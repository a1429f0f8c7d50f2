/*
 * Checks the static delegate slots of ActionManager, which game code fills with handlers and calls
 * directly. Two tests pin down how a slot combines handlers; the others check that an explicit
 * clear, a new world and a level restart leave slots null. An empty slot is null rather than a
 * no-op, so a caller has to test it or know that it is filled.
 */
using System.Reflection;

namespace Game.Tests.Core;

public sealed class EventHubTests : GameFixture
{
    [Fact]
    public void FunctionSlotReturnsTheLastHandlersResult()
    {
        ActionManager.DamageLevel += () => 1;
        // A multicast delegate runs its handlers in the order added and returns the last one's
        // value, so the 1 is dropped and 7 comes back.
        ActionManager.DamageLevel += () => 7;
        Assert.Equal(7, ActionManager.DamageLevel!());
    }

    [Fact]
    public void SameHandlerAddedTwiceRunsTwiceAndRemoveTakesTheLastOne()
    {
        int calls = 0;
        Action h = () => calls++;
        ActionManager.OnGunPhase += h;
        ActionManager.OnGunPhase += h;
        ActionManager.OnGunPhase!();
        Assert.Equal(2, calls);
        // Removal takes out one matching entry, not both: one h is left, so the next call brings
        // the count from 2 to 3.
        ActionManager.OnGunPhase -= h;
        ActionManager.OnGunPhase!();
        Assert.Equal(3, calls);
    }

    [Fact]
    public void ClearEmptiesEverySlot()
    {
        // Fill every slot with something, whatever its signature.
        var slots = typeof(ActionManager).GetProperties(BindingFlags.Static | BindingFlags.Public)
            .Where(p => typeof(Delegate).IsAssignableFrom(p.PropertyType)).ToList();
        // Assert.All passes on an empty list, so this keeps the test from succeeding when the
        // reflection filter finds nothing.
        Assert.True(slots.Count > 30);
        foreach (var slot in slots)
        {
            var invoke = slot.PropertyType.GetMethod("Invoke")!;
            var ps = invoke.GetParameters().Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType)).ToArray();
            var body = invoke.ReturnType == typeof(void)
                ? (System.Linq.Expressions.Expression)System.Linq.Expressions.Expression.Empty()
                : System.Linq.Expressions.Expression.Default(invoke.ReturnType);
            // The lambda is compiled to the slot's own delegate type, because SetValue rejects a
            // delegate of another type.
            slot.SetValue(null, System.Linq.Expressions.Expression.Lambda(slot.PropertyType, body, ps).Compile());
        }

        Assert.All(slots, s => Assert.NotNull(s.GetValue(null)));
        ActionManager.ClearActionManagerData();
        Assert.All(slots, s => Assert.Null(s.GetValue(null)));
    }

    [Fact]
    public void ANewWorldStartsWithAnEmptyHub()
    {
        ActionManager.OnGunPhase += () => { };
        World.Reset();
        Assert.Null(ActionManager.OnGunPhase);
    }

    [Fact]
    public void AfterClearAnAssignedSlotAnswersAndATestedSlotIsSkipped()
    {
        ActionManager.DamageLevel = () => 2;
        ActionManager.ClearActionManagerData();
        Assert.Null(ActionManager.OnGunPhase);
        ActionManager.OnGunPhase?.Invoke();
        ActionManager.DamageLevel = () => 5;
        Assert.Equal(5, ActionManager.DamageLevel());
    }

    [Fact]
    public void RestartEmptiesTheHubBeforeRestartSubscribersRun()
    {
        var gm = GameManager.Instance;
        ActionManager.OnGunPhase += () => { };
        ActionManager.ShowToastMessage += _ => { };
        bool sawEmpty = false;
        // The flag is set inside the event, so it records the hub as a restart subscriber finds
        // it; it stays false if the event never fires.
        gm.GameRestart += () => sawEmpty = ActionManager.OnGunPhase is null && ActionManager.ShowToastMessage is null;
        gm.RestartLevel();
        Assert.True(sawEmpty);
    }
}
