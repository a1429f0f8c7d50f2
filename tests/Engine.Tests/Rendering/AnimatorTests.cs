/*
 * Checks an Animator's named parameters: the values they hold, when ParameterChanged is raised and
 * what a copy takes over. Plain values raise the event only when they differ from the stored one,
 * whereas triggers raise it on each set. Listeners are attached before the calls they count.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class AnimatorTests : EngineFixture
{
    [Fact]
    public void Parameters_hold_their_values_and_report_only_real_changes()
    {
        var anim = new SceneObject("A").AddComponent<Animator>();
        var changes = new List<string>();
        anim.ParameterChanged += (_, name) => changes.Add(name);

        anim.SetBool("isDead", true);
        // Repeats the stored value and must stay silent, which is why five sets leave three names
        // in the list.
        anim.SetBool("isDead", true);
        anim.SetInteger("AnimMode", 2);
        anim.SetFloat("anim_speed", 1.5f);
        anim.SetFloat("anim_speed", 1.5f);

        Assert.True(anim.GetBool("isDead"));
        Assert.Equal(2, anim.GetInteger("AnimMode"));
        Assert.Equal(1.5f, anim.GetFloat("anim_speed"));
        // Reading a name that was never set gives false and does not throw.
        Assert.False(anim.GetBool("missing"));
        Assert.Equal(new[] { "isDead", "AnimMode", "anim_speed" }, changes);
        Assert.Equal(AnimatorParameterType.Int, anim.GetParameterType("AnimMode"));
    }

    [Fact]
    public void Triggers_report_every_set_and_stay_until_consumed()
    {
        var anim = new SceneObject("A").AddComponent<Animator>();
        int raised = 0;
        anim.ParameterChanged += (_, _) => raised++;
        anim.SetTrigger("hit");
        anim.SetTrigger("hit");
        // The second set counts although the trigger was already up, unlike a repeated SetBool.
        Assert.Equal(2, raised);
        // Consuming returns whether the trigger was set and clears it, so the next read is false.
        Assert.True(anim.ConsumeTrigger("hit"));
        Assert.False(anim.GetTrigger("hit"));
    }

    [Fact]
    public void A_copied_animator_keeps_values_but_not_listeners()
    {
        var template = SceneObject.CreateTemplate("T");
        var anim = template.AddComponent<Animator>();
        // The initial value is passed as a float for a Bool too; 1 reads back as true.
        anim.AddParameter("isIdle", AnimatorParameterType.Bool, 1f);
        int raised = 0;
        anim.ParameterChanged += (_, _) => raised++;

        var copy = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        Assert.True(copy.GetBool("isIdle"));
        // A change on the copy must reach neither the listener on the template's animator nor its
        // stored value, so the two share no state.
        copy.SetBool("isIdle", false);
        Assert.Equal(0, raised);
        Assert.True(anim.GetBool("isIdle"));
    }
}
