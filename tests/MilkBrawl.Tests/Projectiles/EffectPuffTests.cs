using System.Numerics;
using MilkBrawl.Projectiles;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Projectiles;

/// <summary>A splash or blast effect swelling and fading over its lifetime, as a copy of a template like the game's.</summary>
[Covers("projectiles", "engine/loop", "engine/maths", "engine/objects")]
public class EffectPuffTests
{
    private static (HeadlessHost Host, SceneObject Puff, Model Core, Model Ring) Show(float lifetime)
    {
        SceneObject puff = null!;
        var host = new HeadlessHost(new SceneRegistry().Register("t", s =>
        {
            var template = s.CreateTemplate("Puff");
            template.Add(new Model { Color = new Color(1f, 0.5f, 0f, 0.8f) });
            template.Add(new EffectPuff { StartScale = 0.5f, EndScale = 2.5f, Lifetime = lifetime });
            s.Create("Ring", template).Add(new Model { Color = new Color(1f, 1f, 1f, 1f) });
            puff = s.Copy(template, new Vector3(3, 1, 2), Quaternion.Identity);
        }));
        host.Load("t");
        return (host, puff, puff.Get<Model>()!, puff.FindChild("Ring")!.Get<Model>()!);
    }

    [Theory]
    // frames after its first (1/60 s each) of a 0.5 s puff → scale, alpha of a full-alpha model
    // eased = 1 − (1 − t)², scale = 0.5 + 2 × eased, alpha × (1 − t²)
    [InlineData(0, 0.5f, 1f)]
    [InlineData(6, 1.22f, 0.96f)]     // t = 0.2: eased 0.36
    [InlineData(15, 2f, 0.75f)]       // t = 0.5: eased 0.75
    [InlineData(24, 2.42f, 0.36f)]    // t = 0.8: eased 0.96
    [InlineData(30, 2.5f, 0f)]
    [InlineData(45, 2.5f, 0f)]        // past its lifetime it stays at the end
    public void Swells_fast_then_slowly_and_fades_out_over_its_lifetime(int frames, float scale, float alpha)
    {
        var (host, puff, core, ring) = Show(0.5f);
        host.Step();
        host.Step(frames);
        Assert.Equal(scale, puff.Transform.LocalScale.X, 3);
        Assert.Equal(new Vector3(puff.Transform.LocalScale.X), puff.Transform.LocalScale);
        Assert.Equal(alpha, ring.Color.A, 3);
        Assert.Equal(0.8f * alpha, core.Color.A, 3);
        Assert.Equal((1f, 0.5f, 0f), (core.Color.R, core.Color.G, core.Color.B));
    }

    [Fact]
    public void A_puff_with_no_lifetime_shows_its_end_state_from_the_first_frame_on()
    {
        var (host, puff, core, _) = Show(0f);
        host.Step();
        Assert.Equal(new Vector3(2.5f), puff.Transform.LocalScale);
        Assert.Equal(0f, core.Color.A);
    }

    [Fact]
    public void Each_copy_fades_only_its_own_models()
    {
        var (host, puff, core, _) = Show(0.5f);
        host.Step(20);
        var second = host.Scene.Copy(puff, Vector3.Zero, Quaternion.Identity);
        var secondCore = second.Get<Model>()!;
        host.Step();
        float first = core.Color.A;
        host.Step(3);
        // The later copy starts its own fade from the colours it was copied with, behind the first.
        Assert.True(secondCore.Color.A > core.Color.A, $"{secondCore.Color.A} vs {core.Color.A}");
        Assert.True(core.Color.A < first);
    }
}
