
namespace MilkBrawl.Menus;

/// <summary>What an image shows when a menu swaps its look: a picture by name (or none) in a colour.</summary>
public readonly record struct MenuPicture(string? Picture, Color Color)
{
    public void ShowOn(Panel? image)
    {
        if (image == null) return;
        image.Picture = Picture;
        image.Color = Color;
    }
}
