/*
 * Poses a character in code, from the name of its current animation state. The first frame looks
 * up the body parts and records their rest pose and hinge offsets. Each later frame puts the parts
 * back to rest, then adds limb swing and crouch sink on top. Without an animation controller
 * nothing moves, and a missing part is skipped.
 */
using System.Numerics;
using MilkBrawl.Engine;
using MilkBrawl.Player;

namespace MilkBrawl.Scenes;

/// <summary>
/// Shows the character's animation state on its parts: legs swing while walking or running, the throwing arm
/// swings over during a throw, and a crouch sinks the upper body.
/// </summary>
public sealed class CharacterPose : Component, IOnFirstFrame, IOnFrame
{
    private AnimationController? _anim;
    private readonly List<(Transform Part, Vector3 Position, Quaternion Rotation)> _rest = new();
    private readonly Dictionary<Transform, Vector3> _hinge = new();
    private Transform? _armR, _legL, _legR, _head, _torso, _armL;
    private float _phase;
    private float _crouch;

    public void OnFirstFrame()
    {
        _anim = Get<AnimationController>();
        _armR = Part("ArmR");
        _armL = Part("ArmL");
        _legL = Part("LegL");
        _legR = Part("LegR");
        _head = Part("Head");
        _torso = Part("Torso");
    }

    private Transform? Part(string name)
    {
        var o = Object.FindChild(name);
        if (o == null) return null;
        _rest.Add((o.Transform, o.Transform.LocalPosition, o.Transform.LocalRotation));
        // Limbs turn about their top end (shoulder, hip), not their middle.
        float half = (o.Get<Model>()?.Size.Y ?? 0f) * 0.5f;
        // Half the model's height, so zero without a model, which makes the part turn about its
        // own centre.
        _hinge[o.Transform] = new Vector3(0, half, 0);
        return o.Transform;
    }

    public void OnFrame()
    {
        if (_anim == null) return;
        string? state = _anim.CurrentStateName;
        float dt = Time.Delta;
        float stride = state switch { "Walk" => 8f, "Run" => 13f, _ => 0f };
        // Standing still shrinks the phase towards zero, so the next walk starts near mid-swing;
        // the clamp stops a frame over 0.1 s from flipping its sign.
        _phase = stride > 0f ? _phase + stride * dt : _phase * MathF.Max(0f, 1f - 10f * dt);
        float swing = stride > 0f ? MathF.Sin(_phase) * (state == "Run" ? 40f : 25f) : 0f;
        // Moves 4 per second, so a full crouch takes a quarter of a second.
        _crouch = MathX.MoveTowards(_crouch, state == "Crouch" ? 1f : 0f, 4f * dt);

        // The steps below add to the position, so without this reset the offsets would pile up
        // frame after frame.
        foreach (var (part, pos, rot) in _rest)
        {
            part.LocalPosition = pos;
            part.LocalRotation = rot;
        }
        Swing(_legL, swing);
        Swing(_legR, -swing);
        Swing(_armL, -swing * 0.6f);
        if (_armR != null)
        {
            float armPitch = swing * 0.6f;
            if (state == CharacterFactory.ThrowState)
            {
                // Back over the shoulder, then forward through the release.
                float t = _anim.NormalizedTime;
                float r = CharacterFactory.ThrowRelease;
                // Runs from 150 degrees at the release to -80 at the clip's end.
                armPitch = t < r ? 150f * (t / r) : 150f - 230f * ((t - r) / (1f - r));
            }
            Swing(_armR, armPitch);
        }
        var sink = new Vector3(0, -0.35f * _crouch, 0);
        if (_head != null) _head.LocalPosition += sink;
        if (_torso != null) _torso.LocalPosition += sink;
        if (_armR != null) _armR.LocalPosition += sink;
        if (_armL != null) _armL.LocalPosition += sink;
    }

    private void Swing(Transform? part, float pitch)
    {
        if (part == null) return;
        var turn = MathX.FromEuler(pitch, 0, 0);
        var hinge = _hinge[part];
        // Shifts the centre so that the hinge point stays put: centre plus turned hinge equals
        // rest position plus hinge.
        part.LocalPosition += hinge - Vector3.Transform(hinge, turn);
        part.LocalRotation = turn;
    }
}
