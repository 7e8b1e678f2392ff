/*
 * Checks how an Animator keeps named bool, float, integer and trigger parameters and reads them
 * back by name or by index. Each test builds its own TestHost and gets a live Animator from Make,
 * so no state passes from one test to the next. Writing a new name adds a parameter and fixes its
 * kind; later writes to that name change the value but not the index. Misuse does not throw: it
 * leaves a warning on the host, which the tests count.
 */
using BistroBloom.Engine.Animation;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Engine.Animation;

public class AnimatorTests
{
    private static Animator Make(TestHost t)
    {
        Animator a = null!;
        t.LoadScene(s => a = s.CreateObject("Chef").AddComponent<Animator>());
        return a;
    }

    [Fact]
    public void Parameters_keep_what_was_written_and_unknown_ones_read_as_defaults()
    {
        using var t = new TestHost();
        var a = Make(t);
        Assert.False(a.GetBool("ChefWalk"));
        Assert.Equal(0f, a.GetFloat("WalkSpeed"));
        Assert.Equal(0, a.GetInteger("Look"));

        a.SetBool("CustomerWalk", true);
        a.SetFloat("WalkSpeed", 2f);
        a.SetInteger("Look", 123456789);
        a.SetBool("CustomerWalk", false);
        a.SetBool("ChefIdle", true);

        Assert.False(a.GetBool("CustomerWalk"));
        Assert.True(a.GetBool("ChefIdle"));
        Assert.Equal(2f, a.GetFloat("WalkSpeed"));
        Assert.Equal(123456789, a.GetInteger("Look"));
        // CustomerWalk, WalkSpeed, Look and ChefIdle make four: the second write to CustomerWalk
        // adds nothing, and the earlier read of the unwritten ChefWalk added nothing either.
        Assert.Equal(4, a.ParameterCount);
        // Parameters are numbered from 0 in the order of their first write, so WalkSpeed, written
        // second, sits at index 1.
        Assert.Equal(new AnimatorParameter("WalkSpeed", AnimatorParameterType.Float, 2f, 0, 0), a.GetParameter(1));
        Assert.Empty(t.Warnings);
    }

    [Fact]
    public void A_trigger_stays_set_until_consumed_once_and_counts_every_request()
    {
        using var t = new TestHost();
        var a = Make(t);
        Assert.False(a.ConsumeTrigger("OpenClose"));
        a.SetTrigger("OpenClose");
        a.SetTrigger("OpenClose");
        t.RunFrames(3);
        Assert.True(a.GetTrigger("OpenClose"));
        Assert.True(a.ConsumeTrigger("OpenClose"));
        Assert.False(a.ConsumeTrigger("OpenClose"));
        // Two requests merge into one pending trigger, so only one consume succeeds, but the count
        // still tells that there were two.
        Assert.Equal(2, a.GetTriggerCount("OpenClose"));

        a.SetTrigger("ChefTakingOrder");
        a.ResetTrigger("ChefTakingOrder");
        Assert.False(a.ConsumeTrigger("ChefTakingOrder"));
        // Resetting withdraws the pending trigger without taking back the request from the count.
        Assert.Equal(1, a.GetTriggerCount("ChefTakingOrder"));
    }

    [Fact]
    public void A_parameter_used_as_another_kind_warns_and_keeps_its_value()
    {
        using var t = new TestHost();
        var a = Make(t);
        a.SetBool("Cut", true);
        a.SetFloat("Cut", 3f);
        a.SetTrigger("Cut");
        Assert.True(a.GetBool("Cut"));
        Assert.Equal(0f, a.GetFloat("Cut"));
        Assert.Equal(AnimatorParameterType.Bool, a.GetParameter(0).Type);
        // The three mismatched calls are SetFloat, SetTrigger and GetFloat, so a read of the wrong
        // kind warns just as a write does.
        Assert.Equal(3, t.Warnings.Count(w => w.Contains("'Cut'")));
    }

    [Fact]
    public void Many_parameters_fit_and_template_copies_start_with_their_own()
    {
        using var t = new TestHost();
        var a = Make(t);
        for (int i = 0; i < 20; i++) a.SetFloat("P" + i, i);
        for (int i = 0; i < 20; i++) Assert.Equal(i, a.GetFloat("P" + i));

        var template = t.Host.CreateTemplate("Barista");
        var ta = template.AddComponent<Animator>();
        ta.speed = 1.5f;
        var copy = t.Host.Instantiate(template).GetComponent<Animator>()!;
        // Written on the copy only; the template must not see it, so the two cannot share
        // parameter storage.
        copy.SetBool("BaristaWalk", true);
        Assert.Equal(1.5f, copy.speed);
        Assert.False(ta.GetBool("BaristaWalk"));
    }

    // A reader that looks a parameter up once reads by its index what the name reads, whatever its kind; an index
    // stays good as later parameters are written.
    [Fact]
    public void A_parameter_read_by_its_index_answers_what_its_name_answers()
    {
        using var t = new TestHost();
        var a = Make(t);
        Assert.Equal(-1, a.FindParameter("Walk"));
        Assert.Equal(-1, a.FindParameter(""));
        a.SetBool("Walk", true);
        a.SetFloat("WalkSpeed", 1.5f);
        int walk = a.FindParameter("Walk"), speed = a.FindParameter("WalkSpeed");
        a.SetBool("Carry", false);
        a.SetTrigger("Wave");
        // Builds a separate string with the same characters, so the lookup has to match by content
        // and not by reference.
        Assert.Equal(walk, a.FindParameter(new string("Walk".AsSpan())));
        Assert.Equal((AnimatorParameterType.Bool, true, 0f), (a.TypeAt(walk), a.BoolAt(walk), a.FloatAt(walk)));
        Assert.Equal((AnimatorParameterType.Float, false, 1.5f), (a.TypeAt(speed), a.BoolAt(speed), a.FloatAt(speed)));
        int wave = a.FindParameter("Wave");
        Assert.False(a.BoolAt(wave));
        // -1 is what FindParameter answers for an unknown name, so a reader may pass its result on
        // without checking it first.
        Assert.False(a.BoolAt(-1));
        Assert.False(a.BoolAt(a.ParameterCount));
        Assert.Equal(0f, a.FloatAt(a.ParameterCount));
        a.SetBool("Walk", false);
        Assert.False(a.BoolAt(walk));
    }
}
