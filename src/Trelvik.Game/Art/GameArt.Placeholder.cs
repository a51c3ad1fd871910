/*
 * Builds flat, one-colour UI pictures without a canvas. The Draw methods choose a name, size and
 * colour and hand them to Solid for rectangles or to Disc for circles, which writes the RGBA bytes
 * itself and wraps them in a Sprite. No state is shared, so call order does not matter.
 */
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game;

// Plain first shapes so the game runs before the real pictures exist; each is replaced by a drawing of its own.
public static partial class GameArt
{
    /// <summary>Nine-slice borders of the panel, button and dropdown pictures, in their own pixels.</summary>
    public const float PanelSlice = 12, ButtonSlice = 12, DropdownSlice = 12;

    static Sprite Disc(string name, int size, Color c, float ppu = WorldPpu, Vector2? pivot = null)
    {
        // Four bytes per pixel, row after row; index i below depends on this layout.
        var px = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // The added 0.5 measures from the pixel's centre, which keeps the disc symmetric.
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // Distance to the rim doubles as coverage, giving a one-pixel soft edge: at size
                // 48, r is 24, so d = 23.4 gives 0.6 and d of 24 or more gives 0.
                var a = Math.Clamp(r - d, 0, 1);
                var i = (y * size + x) * 4;
                px[i] = (byte)(c.R * 255);
                px[i + 1] = (byte)(c.G * 255);
                px[i + 2] = (byte)(c.B * 255);
                // Coverage goes into alpha alone; red, green and blue stay at full strength even
                // where the pixel is transparent.
                px[i + 3] = (byte)(c.A * a * 255);
            }
        return new Sprite(name, size, size, px, ppu, pivot);
    }

    static Sprite DrawPanel() => Solid("ui_panel", 32, 32, new Color(0.98f, 0.95f, 0.88f), 1);
    static Sprite DrawButton() => Solid("ui_button", 32, 32, new Color(0.95f, 0.65f, 0.3f), 1);
    static Sprite DrawSliderTrack() => Solid("ui_slider_track", 32, 8, new Color(0.8f, 0.75f, 0.7f), 1);
    static Sprite DrawSliderFill() => Solid("ui_slider_fill", 32, 8, new Color(0.95f, 0.65f, 0.3f), 1);
    static Sprite DrawSliderHandle() => Disc("ui_slider_handle", 48, Color.White, 1);
    /// <summary>
    /// The state picks both name and colour, so the two states are separate sprites of equal size.
    /// </summary>
    static Sprite DrawToggle(bool on) => Disc(on ? "ui_toggle_on" : "ui_toggle_off", 48, on ? new Color(0.4f, 0.8f, 0.4f) : new Color(0.7f, 0.7f, 0.7f), 1);
    static Sprite DrawDropdown() => Solid("ui_dropdown", 32, 32, Color.White, 1);
    static Sprite DrawIconSettings() => Disc("icon_settings", 96, new Color(0.5f, 0.5f, 0.55f), 1);
    static Sprite DrawIconItems() => Disc("icon_items", 96, new Color(0.9f, 0.6f, 0.2f), 1);
    static Sprite DrawIconSkins() => Disc("icon_skins", 96, new Color(0.8f, 0.4f, 0.7f), 1);
    static Sprite DrawItemStop() => Disc("item_stop", 96, new Color(0.9f, 0.2f, 0.2f), 1);
    static Sprite DrawItemSpeed() => Disc("item_speed", 96, new Color(0.2f, 0.7f, 0.9f), 1);
    static Sprite DrawVictory() => Disc("result_victory", 256, new Color(1f, 0.85f, 0.2f), 1);
    static Sprite DrawDefeat() => Disc("result_defeat", 256, new Color(0.4f, 0.4f, 0.5f), 1);
    static Sprite DrawLogo() => Disc("logo", 256, Color.White, 1);
    static Sprite DrawAdvertArt() => Solid("advert_art", 64, 36, new Color(0.3f, 0.5f, 0.8f), 1);
    static Sprite DrawBanner() => Solid("banner", 64, 10, new Color(0.95f, 0.8f, 0.4f), 1);
}
