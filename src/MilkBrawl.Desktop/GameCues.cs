/*
 * Turns changes in the game's state into sounds and particle bursts. Update runs once a frame and
 * compares the scene with what it remembered from the call before, then stores the new values; a
 * null memory means there is nothing to compare yet, so the first look at a scene is silent.
 * Deaths and clicks arrive through events instead. With no audio device the sounds drop out, but
 * the particles still appear.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Engine;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using EColor = MilkBrawl.Engine.Color;

namespace MilkBrawl.Desktop;

/// <summary>
/// Sounds and sparkles for moments the game has no clip of its own for, told by watching it from outside after
/// each frame: a hit taken or hit points healed, a pick-up gone from the floor, a level gained, the loading
/// screen done, a button clicked, an enemy popped. It only reads the game.
/// </summary>
internal sealed class GameCues
{
    private static readonly EColor HealGreen = EColor.FromRgb(0x7FE0A0);
    private static readonly EColor HitRed = EColor.FromRgb(0xFF6A5A);

    private readonly DesktopAudio? _audio;
    private readonly Particles _particles;
    private Scene? _scene;
    /// <summary>
    /// The last place and colour seen of each pick-up, kept here so the sparkle can be drawn once
    /// the pick-up has left the scene.
    /// </summary>
    private readonly Dictionary<Hover, (Vector3 At, EColor Colour)> _hovers = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Hover> _live = new(ReferenceEqualityComparer.Instance);
    private readonly List<Hover> _gone = new();
    private int? _hp, _hpMax, _level;
    private bool? _loading, _result;

    /// <summary>
    /// The Died handler is attached for good, so a second instance on the same poses would sound
    /// each death twice.
    /// </summary>
    public GameCues(DesktopAudio? audio, Particles particles, ActorPoses poses)
    {
        _audio = audio;
        _particles = particles;
        poses.Died += at => _audio?.PlayOnce(Sounds.EnemyDown, at, Audio.Volume);
    }

    public void Update(Scene scene)
    {
        // A new scene drops the old memory, so its values are not read as damage, healing or
        // pick-ups taken. Clicked is hooked here and not on each frame, or one click would sound
        // many times.
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _hovers.Clear();
            _hp = _hpMax = _level = null;
            _loading = _result = null;
            scene.Controls().Clicked += OnClicked;
        }
        float now = scene.Runtime.Time.Now;
        float volume = Audio.Volume;

        WatchPickups(scene, now, volume);

        if (GameManager.instance is { } gm && ReferenceEquals(gm.Scene, scene) && !gm.IsRemoved)
        {
            var player = scene.FindByTag(BattleTags.Player);
            var at = player?.Transform.Position ?? Vector3.Zero;
            // A changed maximum skips the comparison for one frame, so hit points going from 100
            // of 100 to 120 of 120 give no heal cue.
            if (_hp is { } hp && _hpMax == gm.player_hp_max && player != null)
            {
                if (gm.player_hp < hp)
                {
                    _audio?.PlayFlat(Sounds.Hit, volume);
                    _particles.Burst(at + new Vector3(0, 1.2f, 0), 8, 3f, 0.8f, 0.12f, HitRed, 0.35f, 6f, now);
                }
                else if (gm.player_hp > hp && gm.player_hp <= gm.player_hp_max)
                {
                    // Heal ticks come every tenth of a second; one chime per few of them.
                    if (gm.player_hp - hp >= 10 || scene.Runtime.Time.FrameCount % 20 == 0) _audio?.PlayFlat(Sounds.Heal, volume * 0.7f);
                    // A rise of 10 or more, such as 40 to 55, throws 24 sparks; a rise of 2 throws
                    // 3, and chimes only on a frame count divisible by 20.
                    _particles.Burst(at + new Vector3(0, 0.2f, 0), gm.player_hp - hp >= 10 ? 24 : 3, 2.5f, 0f, 0.14f, HealGreen, 0.9f, -2.5f, now);
                }
            }
            _hp = gm.player_hp;
            _hpMax = gm.player_hp_max;

            bool loading = gm.loading_ui_folder is { } l && l.ActiveInHierarchy;
            if (_loading == true && !loading) _audio?.PlayFlat(Sounds.LoadingDone, volume);
            _loading = loading;

            bool result = gm.game_result_text is { } r && r.Object.ActiveInHierarchy;
            // The result must have been seen hidden first, so a scene that opens with it showing
            // stays silent. Remaining hit points pick the winning sound.
            if (_result == false && result) _audio?.PlayFlat(gm.player_hp > 0 ? Sounds.LevelUp : Sounds.BigBlast, volume);
            _result = result;
        }

        if (PrefsDatabase.instance is { } profile && ReferenceEquals(profile.Scene, scene))
        {
            // A gain of several levels at once gives one cue, and a drop is only stored.
            if (_level is { } was && profile.level > was)
            {
                _audio?.PlayFlat(Sounds.LevelUp, volume);
                if (scene.FindByTag(BattleTags.Player) is { } p)
                    _particles.Burst(p.Transform.Position + new Vector3(0, 0.5f, 0), 30, 5f, 0.2f, 0.16f, EColor.FromRgb(0xF5C542), 1.1f, 4f, now);
            }
            _level = profile.level;
        }
    }

    /// <summary>A pick-up that leaves the floor while its scene runs was taken: a sparkle in its glow and a chime.</summary>
    private void WatchPickups(Scene scene, float now, float volume)
    {
        _live.Clear();
        foreach (var h in scene.FindComponents<Hover>())
        {
            _live.Add(h);
            // A pick-up with a black glow sparkles white, as black sparks would hardly show.
            var glow = h.Glow.R + h.Glow.G + h.Glow.B > 0f ? h.Glow : EColor.White;
            _hovers[h] = (h.Transform.Position, glow);
        }
        _gone.Clear();
        foreach (var h in _hovers.Keys)
            if (!_live.Contains(h)) _gone.Add(h);
        foreach (var h in _gone)
        {
            var (at, colour) = _hovers[h];
            _hovers.Remove(h);
            // Missing from the search but not removed means it is merely out of sight of it: it is
            // forgotten without a cue, and recorded afresh if it returns.
            if (!h.IsRemoved) continue;
            var bright = EColor.Lerp(colour, EColor.White, 0.4f);
            _particles.Burst(at + new Vector3(0, 0.6f, 0), 18, 3.5f, 0.3f, 0.13f, bright, 0.6f, 3f, now);
            _audio?.PlayOnce(Sounds.Pickup, at, volume);
        }
    }

    private void OnClicked(SceneObject control)
    {
        if (control.Get<TapButton>() is { Interactable: true }) _audio?.PlayFlat(Sounds.Click, Audio.Volume);
    }
}
