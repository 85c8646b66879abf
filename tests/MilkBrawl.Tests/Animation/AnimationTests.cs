/*
 * Drives AnimationController through the headless loop and checks transitions, timed events,
 * pausing, root motion and template copies. Rig puts a controller and a Thrower on one object;
 * graph events call Thrower's methods by name, so its counters show when an event fired. The host
 * advances 0.02 s a step, so 50 steps make one second, and the expected counts and times rest on
 * that.
 */
using System.Numerics;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Physics.PhysicsHarness;

namespace MilkBrawl.Tests.Animation;

[Covers("engine/animation", "engine/loop", "engine/maths", "engine/objects")]
public class AnimationTests
{
    /// <summary>Counts the by-name calls a throw animation makes.</summary>
    private sealed class Thrower : Component
    {
        public int Attacks, Steps;
        /// <summary>
        /// The graphs name these methods as the strings "Attack" and "Step", so a rename here has
        /// to be made there too.
        /// </summary>
        public void Attack() => Attacks++;
        public void Step() => Steps++;
    }

    /// <summary>Clears the trigger when the throw state is left, so presses during the throw are dropped.</summary>
    private sealed class ClearOnLeave : IAnimationStateHook
    {
        public readonly List<string> Left = new();
        public void StateLeft(AnimationController controller, GraphState state)
        {
            Left.Add(state.Name);
            // Has to happen as Throw is left, before Idle tests its condition again, or the
            // waiting press would start another throw.
            controller.SetBool("attacked", false);
        }
    }

    /// <summary>
    /// A 0.5 s throw with its event at 0.6 of the length, so 0.3 s in. The way back has no
    /// condition, just the exit time of 1, the end of the clip.
    /// </summary>
    private static AnimationGraph ThrowGraph(IAnimationStateHook? hook = null)
    {
        var g = new AnimationGraph()
            .Trigger("attacked")
            .State("Idle")
            .State("Throw", length: 0.5f, loop: false).Event(0.6f, "Attack");
        // The hook goes on the state declared last, so this must follow Throw; the hooked test
        // expects to hear of Throw being left and not Idle.
        if (hook != null) g.Hook(hook);
        return g.Go("Idle", "Throw", AnimationCondition.If("attacked"))
            .Go("Throw", "Idle", exitTime: 1f);
    }

    private static (HeadlessHost, AnimationController, Thrower) Rig(AnimationGraph graph)
    {
        AnimationController? anim = null;
        Thrower? thrower = null;
        var host = Start(s =>
        {
            var o = s.Create("character");
            anim = o.Add(new AnimationController { Graph = graph });
            thrower = o.Add(new Thrower());
        });
        return (host, anim!, thrower!);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_its_event_once()
    {
        var (host, anim, thrower) = Rig(ThrowGraph());
        Assert.Equal("Idle", anim.CurrentStateName);
        anim.SetTrigger("attacked");
        anim.SetTrigger("attacked");
        host.Step();
        Assert.Equal("Throw", anim.CurrentStateName);
        Assert.False(anim.GetBool("attacked"), "the transition used the trigger up");
        // Ten steps are 0.2 s of 0.5 s, a normalized time of 0.4 and short of the event at 0.6.
        // Ten more reach 0.8 and pass it; the next ten pass the end.
        host.Step(10);
        Assert.Equal(0, thrower.Attacks);
        Assert.InRange(anim.NormalizedTime, 0.35f, 0.45f);
        host.Step(10);
        Assert.Equal(1, thrower.Attacks);
        host.Step(10);
        Assert.Equal("Idle", anim.CurrentStateName);
        host.Step(60);
        Assert.Equal(1, thrower.Attacks);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void A_trigger_set_during_the_throw_waits_unless_a_hook_clears_it_on_leaving(bool hooked, int throws)
    {
        var hook = new ClearOnLeave();
        var (host, anim, thrower) = Rig(ThrowGraph(hooked ? hook : null));
        anim.SetTrigger("attacked");
        host.Step(5);
        // The throw is still running, so this press can't act yet. Unhooked, it stays set until
        // Idle uses it for a second throw.
        anim.SetTrigger("attacked");
        host.Step(120);
        Assert.Equal(throws, thrower.Attacks);
        Assert.Equal(hooked ? new[] { "Throw" } : Array.Empty<string>(), hook.Left);
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    [Fact]
    public void Bools_and_floats_drive_transitions_and_looping_events_fire_every_loop()
    {
        var left = new List<string>();
        // A null source lets Fall be entered from whichever state is current; isGround starts true
        // so that this doesn't happen at once.
        var graph = new AnimationGraph()
            .Bool("isGround", true).Float("move_y")
            .State("Idle")
            .State("Walk", length: 0.2f).Event(0.5f, "Step")
            .State("Fall")
            .Go(null, "Fall", AnimationCondition.IfNot("isGround"))
            .Go("Fall", "Idle", AnimationCondition.If("isGround"))
            .Go("Idle", "Walk", AnimationCondition.Greater("move_y", 0.1f))
            .Go("Walk", "Idle", AnimationCondition.Less("move_y", 0.1f));
        var (host, anim, thrower) = Rig(graph);
        anim.StateLeft += (c, s) => left.Add(s.Name);
        anim.SetFloat("move_y", 0.5f);
        host.Step();
        Assert.Equal("Walk", anim.CurrentStateName);
        host.Step(50);   // 1 s of a 0.2 s loop with its step at the middle
        Assert.Equal(5, thrower.Steps);
        // Normalized time counts on across loops instead of wrapping at 1, so five loops read
        // about 5.
        Assert.True(anim.NormalizedTime > 4.9f);

        anim.SetBool("isGround", false);
        host.Step();
        Assert.Equal("Fall", anim.CurrentStateName);
        anim.SetBool("isGround", true);
        anim.SetFloat("move_y", 0f);
        host.Step(2);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal(new[] { "Idle", "Walk", "Fall" }, left);
    }

    [Fact]
    public void Time_scale_zero_holds_the_animation()
    {
        var (host, anim, thrower) = Rig(ThrowGraph());
        anim.SetTrigger("attacked");
        host.Step(5);
        host.Time.Scale = 0;
        float t = anim.NormalizedTime;
        // The throw is still short of its event at 0.3 s, so these 100 steps would fire it if time
        // ran.
        host.Step(100);
        Assert.Equal(t, anim.NormalizedTime);
        Assert.Equal(0, thrower.Attacks);
        host.Time.Scale = 1;
        host.Step(30);
        Assert.Equal(1, thrower.Attacks);
    }

    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, 0f)]
    public void Root_motion_moves_the_character_only_when_on(bool on, float metres)
    {
        AnimationController? anim = null;
        var host = Start(s =>
        {
            var o = s.Create("walker");
            // A quarter turn about Y points local +Z along world +X, so 2 m/s over 50 steps gives
            // 2 m on X and none on Z.
            o.Transform.Rotation = MathX.FromEuler(0, 90, 0);
            anim = o.Add(new AnimationController
            {
                Graph = new AnimationGraph().State("Walk", rootVelocity: new Vector3(0, 0, 2)),
                RootMotion = on,
            });
        });
        host.Step(50);
        Assert.Equal(metres, anim!.Transform.Position.X, 2);
        Assert.Equal(0f, anim.Transform.Position.Z, 3);
    }

    [Fact]
    public void Copies_of_a_template_keep_parameters_of_their_own()
    {
        SceneObject? template = null;
        var host = Start(s =>
        {
            template = s.CreateTemplate("enemy");
            template.Add(new AnimationController { Graph = ThrowGraph() });
        });
        var a = host.Scene.Copy(template!).Get<AnimationController>()!;
        var b = host.Scene.Copy(template!).Get<AnimationController>()!;
        a.SetTrigger("attacked");
        // A name the graph doesn't declare is added to this controller alone.
        a.SetFloat("undeclared", 3f);
        host.Step();
        Assert.Equal("Throw", a.CurrentStateName);
        Assert.Equal("Idle", b.CurrentStateName);
        Assert.Equal(3f, a.GetFloat("undeclared"));
        Assert.False(b.HasParameter("undeclared"));
    }
}
