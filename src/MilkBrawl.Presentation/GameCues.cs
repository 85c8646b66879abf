using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Events;
using MilkBrawl.Scenes;
using EColor = MilkBrawl.Engine.Maths.Color;

namespace MilkBrawl.Presentation;

/// <summary>
/// Sounds and sparkles for moments the game has no clip of its own for, read from the frame's game events: a hit
/// taken or hit points healed, a pick-up taken, a level gained, the loading screen done, the battle over, a button
/// clicked, an enemy popped. It only reads the game.
/// </summary>
public sealed class GameCues
{
    private static readonly EColor HealGreen = EColor.FromRgb(0x7FE0A0);
    private static readonly EColor HitRed = EColor.FromRgb(0xFF6A5A);
    private static readonly EColor LevelGold = EColor.FromRgb(0xF5C542);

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
