using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Events;
using MilkBrawl.Scenes;
using EColor = MilkBrawl.Engine.Maths.Color;
using Model = MilkBrawl.Engine.Objects.Model;

namespace MilkBrawl.Presentation;

/// <summary>
/// Sounds and sparkles for moments the game has no clip of its own for, read from the frame's game events: a hit
/// taken or hit points healed, a pick-up taken, a milk stain where a splash met the floor, a blast's flash and ring, a level gained, the loading screen done, the battle over, a button
/// clicked, an enemy popped. It only reads the game.
/// </summary>
public sealed class GameCues
{
    private static readonly EColor HealGreen = EColor.FromRgb(0x7FE0A0);
    private static readonly EColor HitRed = EColor.FromRgb(0xFF6A5A);
    private static readonly EColor LevelGold = EColor.FromRgb(0xF5C542);
    private static readonly EColor BlastRing = EColor.FromRgb(0xFFE6A0);
    private static readonly EColor MilkTrail = EColor.FromRgb(0xF2F6FF);
    private static readonly EColor MilkStain = EColor.FromRgb(0xF7F9FF);
    /// <summary>A milk shot that burst this close above the floor (on it, or on someone standing there) leaves a stain under it.</summary>
    private const float StainHeight = 1.8f;
    private static readonly EColor EnemyTrail = EColor.FromRgb(0xFFD9A8);
    private static readonly string[] ShotTags = [BattleTags.Bullet, BattleTags.AI_Bullet, BattleTags.AI_SkillBullet];
    /// <summary>A shot that moved this far in a frame is in flight (not rolling or lying) and leaves a trail.</summary>
    private const float TrailStep = 0.15f;

    // Where each shot in flight was drawn last frame, for the trail between there and here.
    private readonly Dictionary<SceneObject, Vector3> _shotsWere = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _shotsGone = new();

    private readonly ICueSounds? _audio;
    private readonly Particles _particles;
    private float _volume = 1f;

    /// <param name="audio">What plays the cues; null where there is no sound.</param>
    public GameCues(ICueSounds? audio, Particles particles, ActorPoses poses)
    {
        _audio = audio;
        _particles = particles;
        poses.Died += at => _audio?.PlayOnce(Sounds.EnemyDown, at, _volume);
    }

    public void Update(Scene scene)
    {
        float now = scene.Runtime.Time.Now;
        Trails(scene, now);
        float volume = _volume = scene.Runtime.Audio.Volume;
        bool hitHeard = false, healHeard = false;
        foreach (ref readonly var e in scene.Runtime.Events.ThisFrame)
        {
            switch (e.Kind)
            {
                case GameEventKind.PlayerHit:
                    if (!hitHeard) _audio?.PlayFlat(Sounds.Hit, volume);
                    hitHeard = true;
                    if (PlayerAt(scene) is { } hurt)
                        _particles.Burst(hurt + new Vector3(0, 1.2f, 0), 8, 3f, 0.8f, 0.12f, HitRed, 0.35f, 6f, now);
                    break;
                case GameEventKind.Heal:
                    // Heal ticks come every tenth of a second; one chime per few of them.
                    bool big = e.Amount >= 10;
                    if (!healHeard && (big || scene.Runtime.Time.FrameCount % 20 == 0)) _audio?.PlayFlat(Sounds.Heal, volume * 0.7f);
                    healHeard = true;
                    if (PlayerAt(scene) is { } healed)
                        _particles.Burst(healed + new Vector3(0, 0.2f, 0), big ? 24 : 3, 2.5f, 0f, 0.14f, HealGreen, 0.9f, -2.5f, now);
                    break;
                case GameEventKind.Pickup:
                    Sparkle(e, now, volume);
                    break;
                case GameEventKind.LevelUp:
                    _audio?.PlayFlat(Sounds.LevelUp, volume);
                    if (PlayerAt(scene) is { } up)
                        _particles.Burst(up + new Vector3(0, 0.5f, 0), 30, 5f, 0.2f, 0.16f, LevelGold, 1.1f, 4f, now);
                    break;
                case GameEventKind.Splash when e.Weapon is Weapon.Milk or Weapon.EnemyMilk && e.Position.Y < StainHeight:
                    // The floor's top is at 0: the stain lies just over it, so it never fights the floor for depth.
                    _particles.Splat(new Vector3(e.Position.X, 0.03f, e.Position.Z), 0.9f, MilkStain, 4f, now);
                    break;
                case GameEventKind.Blast:
                    _particles.Ring(e.Position, BlastReach(e.Weapon), BlastRing, now);
                    break;
                case GameEventKind.LoadingDone:
                    _audio?.PlayFlat(Sounds.LoadingDone, volume);
                    break;
                case GameEventKind.BattleEnded when e.Result != BattleResult.Left:
                    _audio?.PlayFlat(e.Result == BattleResult.Cleared ? Sounds.LevelUp : Sounds.BigBlast, volume);
                    break;
                case GameEventKind.ControlPressed:
                    if (e.Object?.Get<TapButton>() is { Interactable: true }) _audio?.PlayFlat(Sounds.Click, volume);
                    break;
            }
        }
    }

    /// <summary>
    /// A short trail behind every thrown shot in flight: a few small, quickly fading puffs along the way it came
    /// this frame (milk white for the player's, warm for the enemies').
    /// </summary>
    private void Trails(Scene scene, float now)
    {
        _shotsGone.Clear();
        foreach (var o in _shotsWere.Keys)
            if (o.IsRemoved || !o.ActiveInHierarchy) _shotsGone.Add(o);
        foreach (var o in _shotsGone) _shotsWere.Remove(o);
        foreach (var tag in ShotTags)
            foreach (var o in scene.FindAllByTag(tag))
            {
                var at = o.Transform.Position;
                if (_shotsWere.TryGetValue(o, out var was) && Vector3.Distance(was, at) is > TrailStep and < 8f)
                {
                    var colour = tag == BattleTags.Bullet ? MilkTrail : EnemyTrail;
                    for (int i = 0; i < 4; i++)
                        _particles.Burst(Vector3.Lerp(was, at, i / 4f), 1, 0.2f, 1f, 0.06f, colour, 0.12f, 0f, now);
                }
                _shotsWere[o] = at;
            }
    }

    private static readonly string[] BlastEffects =
        [CharacterControls.BlastTemplate, CharacterControls.SmallBlastTemplate, CharacterControls.MegaBlastTemplate, EnemyContent.BananaBlastTemplate];

    /// <summary>
    /// Whether a model is a blast's fireball, core or shockwave: soft see-through domes the drawing leaves out, since
    /// the blast's flash and ring (<see cref="Particles.Ring"/>) stand for it. Its sparks, smoke and shake stay.
    /// </summary>
    public static bool ReplacedByFlash(Model m)
    {
        if (!m.Unlit) return false;
        for (var o = m.Object; o != null; o = o.Parent)
            if (Array.IndexOf(BlastEffects, o.Name) >= 0) return true;
        return false;
    }

    /// <summary>About how far a blast reaches, by what threw it: the ring runs out that far.</summary>
    private static float BlastReach(Weapon weapon) => weapon switch
    {
        Weapon.MegaBanana => 14f,
        Weapon.Banana => 10f,
        Weapon.EnemyBanana => 5f,
        _ => 6f,
    };

    private static Vector3? PlayerAt(Scene scene) => scene.FindByTag(BattleTags.Player)?.Transform.Position;

    /// <summary>A pick-up taken: a sparkle in its glow where it lay, and a chime.</summary>
    private void Sparkle(in GameEvent e, float now, float volume)
    {
        var colour = e.Object?.Get<Hover>() is { } h && h.Glow.R + h.Glow.G + h.Glow.B > 0f ? h.Glow : EColor.White;
        var bright = EColor.Lerp(colour, EColor.White, 0.4f);
        _particles.Burst(e.Position + new Vector3(0, 0.6f, 0), 18, 3.5f, 0.3f, 0.13f, bright, 0.6f, 3f, now);
        _audio?.PlayOnce(Sounds.Pickup, e.Position, volume);
    }
}
