using System.Globalization;
using MilkBrawl.Profile;

namespace MilkBrawl.Menus;

/// <summary>
/// The status header of the menus: level, experience (number and bar), gold and SP, rewritten every frame
/// so a purchase or an upgrade shows on the next frame.
/// </summary>
public sealed class StateUIController : Component, IOnFirstFrame, IOnFrame
{
    public Label level_text = null!;
    public Label exp_text = null!;
    public Label gold_text = null!;
    public Label sp_text = null!;
    public Panel exp_image = null!;
    public LevelManager l_manager = new();

    // The texts are rebuilt only when their number changed, so an idle menu makes no garbage.
    private int _level = int.MinValue, _exp = int.MinValue, _gold = int.MinValue, _sp = int.MinValue;

    public void OnFirstFrame() => Refresh();

    public void OnFrame() => Refresh();

    private void Refresh()
    {
        var p = PrefsDatabase.instance;
        if (p.level != _level) level_text.text = p.level.ToString(CultureInfo.InvariantCulture);
        if (p.exp != _exp) exp_text.text = p.exp.ToString(CultureInfo.InvariantCulture);
        if (p.sp != _sp) sp_text.text = "SP +" + p.sp.ToString(CultureInfo.InvariantCulture);
        if (p.level != _level || p.exp != _exp)
            exp_image.FillAmount = (float)p.exp / l_manager.getNeedExp(p.level);
        if (p.gold != _gold) gold_text.text = Utils.GoldText(p.gold);
        (_level, _exp, _gold, _sp) = (p.level, p.exp, p.gold, p.sp);
    }
}
