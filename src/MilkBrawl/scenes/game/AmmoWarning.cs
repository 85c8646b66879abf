using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Events;
using MilkBrawl.Player;
using MilkBrawl.Profile;

namespace MilkBrawl.Scenes;

/// <summary>
/// The battle HUD's ammunition warning: a line under the counters when milk runs low or out, when bananas are out,
/// and when nothing is left; while it shows (or while the hit points are low), a marker on the screen's edge
/// points to the nearest item that helps, with its distance. Changes of the warning are told as game events, so a
/// battle report can say how long the player had nothing to throw.
/// </summary>
public sealed class AmmoWarning : Component, IOnFrame
{
    /// <summary>Milk counts at or below this are low.</summary>
    public const int LOW_MILK = 5;
    /// <summary>Hit-point shares below this make a heal item worth pointing to.</summary>
    public const float LOW_HP = 0.5f;
    /// <summary>Reference units kept clear between the edge marker and the screen's edge.</summary>
    public const float EDGE_MARGIN = 70f;

    public static readonly string[] Texts = ["", "hud.ammo.milk_low", "hud.ammo.milk_out", "hud.ammo.bananas_out", "hud.ammo.all_out"];

    public Label warning = null!;
    public SceneObject marker = null!;
    public Panel marker_panel = null!;
    public Label marker_text = null!;
    public Overlay overlay = null!;
    /// <summary>Where the items lie (the item spawner's folder).</summary>
    public SceneObject? items;

    public AmmoState State { get; private set; } = AmmoState.Fine;

    private int _shownMetres = -1;
    private string? _shownText;

    /// <summary>The item the marker points to, if any.</summary>
    public SceneObject? Pointed { get; private set; }

    private static readonly Color[] s_kindColors =
    [
        new(0.95f, 0.3f, 0.3f), new(0.3f, 0.9f, 0.5f), new(0.45f, 0.72f, 1f), new(1f, 0.85f, 0.25f),
    ];

    public static AmmoState StateOf(int milk, int bananas) =>
        milk <= 0 && bananas <= 0 ? AmmoState.AllOut
        : milk <= 0 ? AmmoState.MilkOut
        : milk <= LOW_MILK ? AmmoState.MilkLow
        : bananas <= 0 ? AmmoState.BananasOut
        : AmmoState.Fine;

    public void OnFrame()
    {
        var gm = GameManager.instance;
        var profile = PrefsDatabase.instance;
        if (gm == null || profile == null) return;
        items ??= Scene.Roots.FirstOrDefault(r => r.Name == EnemyContent.DropItemName);
        var state = StateOf(profile.item[PlayerAttack.MILK_ITEM], profile.item[PlayerAttack.BANANA_ITEM]);
        if (state != State)
        {
            Runtime.Events.Publish(new GameEvent { Kind = GameEventKind.AmmoWarning, Amount = (int)state, Index = (int)State });
            State = state;
        }
        bool show = state != AmmoState.Fine && !gm.game_over;
        if (warning.Object.ActiveSelf != show) warning.Object.SetActive(show);
        if (show)
        {
            string key = Texts[(int)state];
            if (warning.key != key)
            {
                warning.key = key;
                warning.text = Runtime.Texts[key];
            }
        }
        float hpShare = gm.player_hp_max > 0 ? (float)gm.player_hp / gm.player_hp_max : 1f;
        Point(show, !gm.game_over && hpShare < LOW_HP);
    }

    /// <summary>Places the marker over the nearest helpful item, held inside the screen's edge when it is off screen.</summary>
    private void Point(bool ammo, bool heal)
    {
        Pointed = null;
        var camera = Camera.Current(Scene);
        var player = Scene.FindByTag(BattleTags.Player);
        if ((ammo || heal) && items != null && player != null && camera != null)
        {
            var me = player.Transform.Position;
            float best = float.PositiveInfinity;
            foreach (var it in items.Children)
            {
                if (it.IsRemoved || !it.ActiveInHierarchy) continue;
                int kind = Array.IndexOf(ItemTags.All, it.Tag);
                bool helps = kind switch
                {
                    0 or 1 => heal,
                    2 => ammo && State != AmmoState.BananasOut,
                    3 => ammo && State is AmmoState.BananasOut or AmmoState.AllOut or AmmoState.MilkOut,
                    _ => false,
                };
                if (!helps) continue;
                float d = Vector3.Distance(it.Transform.Position, me);
                if (d < best)
                {
                    best = d;
                    Pointed = it;
                }
            }
            if (Pointed != null)
            {
                Place(camera, Pointed.Transform.Position + new Vector3(0, 1f, 0));
                marker_panel.Color = s_kindColors[Array.IndexOf(ItemTags.All, Pointed.Tag)];
                // The distance text is made again only when its figure changes: the marker is placed every frame.
                int metres = (int)MathF.Round(best);
                if (metres != _shownMetres || marker_text.text != _shownText)
                {
                    _shownMetres = metres;
                    _shownText = metres.ToString(System.Globalization.CultureInfo.InvariantCulture) + "m";
                    marker_text.text = _shownText;
                }
            }
        }
        if (marker.ActiveSelf != (Pointed != null)) marker.SetActive(Pointed != null);
    }

    private void Place(Camera camera, Vector3 world)
    {
        var screen = Input.ScreenSize;
        var area = overlay.ScreenArea;
        float scale = MathF.Max(overlay.ScaleFactor, 1e-4f);
        var half = overlay.Size * 0.5f - new Vector2(EDGE_MARGIN);
        Vector2 at;
        if (ScreenProjection.TryProject(camera, screen, world, out var pixel, out _, out _))
            at = (pixel - area.Center) / scale;
        else
        {
            // Behind the view: on the side it lies, at the bottom edge.
            var view = Vector3.Transform(world - camera.Eye, Quaternion.Inverse(camera.Transform.Rotation));
            at = new Vector2(view.X >= 0 ? 1f : -1f, -0.4f) * 1e5f;
        }
        // Off screen (or too near its edge): along the same line from the middle, onto the edge.
        float over = MathF.Max(MathF.Abs(at.X) / MathF.Max(half.X, 1f), MathF.Abs(at.Y) / MathF.Max(half.Y, 1f));
        if (over > 1f) at /= over;
        if (marker.Get<ScreenRect>() is { } rect) rect.Position = at;
    }
}
