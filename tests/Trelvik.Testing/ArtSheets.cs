/*
 * Draws the game's sprites onto in-memory canvases, tinted by faction, and saves them as PNG
 * files. WriteAll saves the single sprites first, then walks Sheets, an iterator that draws a
 * sheet only when the loop asks for it, so one canvas is written before the next is begun. Each
 * sheet builder makes its own canvas, paints the background and then works from back to front,
 * because later draws cover earlier ones. The builders share the colour table, indexed by faction
 * number. Animations differs in that it steps real animation clips in a headless host and draws
 * the values they set.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Testing;

/// <summary>
/// Contact sheets of the game's pictures, tinted the way the renderer tints them, and a PNG dump of every sprite:
/// for looking at the art without starting the game.
/// </summary>
public static class ArtSheets
{
    /// <summary>Faction colours as the battlefield applies them: neutral, the player, five computers.</summary>
    public static readonly Color[] FactionColours =
    {
        new(1, 1, 1, 1), new(0, 1, 0, 1), new(1, 0.9f, 0, 1), new(1, 0, 0, 1), new(1, 0, 1, 1), new(0, 0, 1, 1), new(0, 0.88f, 1, 1),
    };

    /// <summary>Writes every sprite and the sheets as PNG files into <paramref name="folder"/>; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        foreach (var s in GameArt.All())
        {
            // The sprite's name is the file name, so two sprites with one name would end in one
            // file, listed twice.
            var path = Path.Combine(folder, s.Name + ".png");
            PngWriter.Write(path, s);
            files.Add(path);
        }
        foreach (var (name, canvas) in Sheets())
        {
            var path = Path.Combine(folder, name + ".png");
            PngWriter.Write(path, canvas.Width, canvas.Height, canvas.ToRgba());
            files.Add(path);
        }
        return files;
    }

    /// <summary>
    /// The names become file names in WriteAll. Battle is drawn for indices 0 to 2, so
    /// GameArt.Backgrounds needs at least three entries.
    /// </summary>
    public static IEnumerable<(string Name, PixelCanvas Canvas)> Sheets()
    {
        yield return ("sheet_buns", Buns());
        yield return ("sheet_soldiers", Soldiers());
        yield return ("sheet_battle", Battle(0));
        yield return ("sheet_battle_1", Battle(1));
        yield return ("sheet_battle_2", Battle(2));
        yield return ("sheet_ui", Ui());
        yield return ("sheet_animations", Animations());
    }

    static void Backdrop(PixelCanvas k, int background)
    {
        var bg = GameArt.Backgrounds[background];
        // Stretched to the whole canvas without keeping the picture's proportions.
        k.DrawSprite(bg, 0, 0, k.Width, k.Height, Color.White);
    }

    static PixelCanvas Buns()
    {
        var looks = GameArt.TowerLooks;
        const int cell = 110;
        // One column per faction; every look takes two rows, one in the upper half for the small
        // size and one in the lower half for the large.
        var k = new PixelCanvas(cell * FactionColours.Length, cell * looks.Length * 2);
        Backdrop(k, 0);
        for (var row = 0; row < looks.Length * 2; row++)
            for (var i = 0; i < FactionColours.Length; i++)
            {
                // Battle's size formula gives the same figures: 72 * (1 + 0.1 * 3) = 93.6 for
                // level 4.
                var size = row < looks.Length ? 72f : 94f; // level 1 and level 4 at the full-screen size
                var look = looks[row % looks.Length];
                // Half the spare space goes on each side: (110 - 72) / 2 = 19. The last argument
                // is a turn in degrees that differs between neighbours, such as 74 + 90 = 164 for
                // column 2, row 1.
                k.DrawSprite(look, i * cell + (cell - size) / 2, row * cell + (cell - size) / 2, size, size, FactionColours[i], 0, 37 * i + 90 * row);
            }
        return k;
    }

    static PixelCanvas Soldiers()
    {
        var skins = GameArt.SoldierSkins;
        const int cell = 64;
        var k = new PixelCanvas(cell * FactionColours.Length, cell * skins.Length * 2);
        Backdrop(k, 1);
        for (var s = 0; s < skins.Length; s++)
            for (var i = 0; i < FactionColours.Length; i++)
            {
                // 48 pixels in a cell of 64 leave 8 on each side. The small copy goes skins.Length
                // rows lower in the same column; its 17 pixels are Battle's 0.24 * 72 = 17.28,
                // rounded.
                k.DrawSprite(skins[s], i * cell + 8, s * cell + 8, 48, 48, FactionColours[i]);
                // And at the size they have on a full-screen field.
                k.DrawSprite(skins[s], i * cell + 24, (skins.Length + s) * cell + 24, 17, 17, FactionColours[i]);
            }
        return k;
    }

    // A still of a battle at full-screen scale (72 pixels per world unit), drawn from the same sprites.
    static PixelCanvas Battle(int background)
    {
        const float u = 72;
        var k = new PixelCanvas(1920, 1080);
        Backdrop(k, background);
        // Turns world units into pixels with the origin at the canvas centre and y flipped, since
        // world y points up and canvas y down: W(-9, 3) is (312, 324).
        Vector2 W(float x, float y) => new(960 + x * u, 540 - y * u);
        // Route takes indices into this table, so inserting or reordering rows redirects the
        // routes below. Faction indexes FactionColours.
        var towers = new (float X, float Y, int Faction, int Level, int Look)[]
        {
            (-9, 3, 1, 2, 0), (-4, 4.5f, 1, 1, 1), (-7, -2.5f, 1, 4, 0), (2, 5, 0, 1, 0), (1, -1, 0, 1, 1), (6, 3, 3, 3, 1),
            (9, -3, 3, 1, 0), (-2, -5, 5, 2, 1), (4, -5, 2, 1, 0), (10, 5.5f, 6, 1, 0), (-11, -5.5f, 4, 1, 1),
        };
        // Routes first, under the buns.
        void Route(int a, int b, bool temp = false)
        {
            var p = W(towers[a].X, towers[a].Y);
            var q = W(towers[b].X, towers[b].Y);
            var sprite = temp ? GameArt.TempRoute : GameArt.RouteBar;
            var len = (q - p).Length();
            var h = 0.2f * u;
            // The length of one tile at which the sprite keeps its proportions at bar height h: a
            // picture twice as wide as high gives 28.8 pixels for h = 14.4.
            var tile = sprite.Width / (float)sprite.Height * h;
            var mid = (p + q) / 2;
            // Measured in canvas space, where y points down, and turned into degrees for
            // DrawSprite. Route(0, 1) runs 360 right and 108 up, which gives about -16.7.
            var angle = MathF.Atan2(q.Y - p.Y, q.X - p.X) * 180 / MathF.PI;
            // The sprite's −x end faces the target.
            k.DrawSprite(sprite, mid.X - len / 2, mid.Y - h / 2, len, h, FactionColours[towers[a].Faction], tile, angle + 180);
            if (temp) return;
            for (var i = 1; i < 5; i++)
            {
                // The four soldiers stand at 0.25, 0.45, 0.65 and 0.85 of the way, clear of both
                // towers' centres.
                var s = Vector2.Lerp(p, q, i / 5f + 0.05f);
                var sz = 0.24f * u;
                k.DrawSprite(GameArt.SoldierSkins[0], s.X - sz / 2, s.Y - sz / 2, sz, sz, FactionColours[towers[a].Faction]);
            }
        }
        // The bar and its soldiers take the colour of the first tower, the source.
        Route(0, 1);
        Route(1, 3);
        Route(2, 4);
        Route(5, 3);
        Route(6, 8);
        Route(7, 4, true);
        var glow = GameArt.Glow;
        var ob = W(-1, 1.8f);
        // Drawn before the obstacle and more than twice as wide, so it shows as a halo around it.
        k.DrawSprite(glow, ob.X - 1.2f * u, ob.Y - 1.2f * u, 2.4f * u, 2.4f * u, new Color(1, 0, 0, 0.7f));
        var tongue = GameArt.ObstacleTongue;
        var th = 0.14f * u;
        // The tongue's root at the monster, its tip at the prey on its left.
        k.DrawSprite(tongue, ob.X - 1.6f * u, ob.Y - th / 2 + 0.1f * u, 1.6f * u, th, Color.White);
        // Just beyond the tongue's tip, which ends 1.6 units left of the monster, and lowered by
        // the same 0.1 unit as the tongue.
        var prey = new Vector2(ob.X - 1.65f * u, ob.Y + 0.1f * u);
        k.DrawSprite(GameArt.SoldierSkins[3], prey.X - 0.12f * u, prey.Y - 0.12f * u, 0.24f * u, 0.24f * u, FactionColours[5]);
        // Comes after the tongue so that the body covers its root.
        k.DrawSprite(GameArt.Obstacle, ob.X - 0.475f * u, ob.Y - 0.475f * u, 0.95f * u, 0.95f * u, new Color(0.5f, 0.5f, 0.5f, 1));
        var ob2 = W(7, 0);
        k.DrawSprite(GameArt.Obstacle, ob2.X - 0.475f * u, ob2.Y - 0.475f * u, 0.95f * u, 0.95f * u, Color.White);
        var i2 = 0;
        foreach (var t in towers)
        {
            var p = W(t.X, t.Y);
            var size = u * (1 + 0.1f * (t.Level - 1));
            // Any look other than 0 means the last one, so the table above holds for any number of
            // looks.
            var look = GameArt.TowerLooks[t.Look == 0 ? 0 : GameArt.TowerLooks.Length - 1];
            // The remainder is taken before the 1 is added, so the turns run 1, 98, 195, 292, then
            // 388 % 349 + 1 = 40. The buns thus don't all face the same way.
            k.DrawSprite(look, p.X - size / 2, p.Y - size / 2, size, size, FactionColours[t.Faction], 0, 1 + 97 * i2++ % 349);
        }
        // Repeats the position of towers[0] by hand; move both together.
        var start = W(-9, 3);
        var m = GameArt.StartMarker;
        var mw = m.WorldSize * u;
        // The lower edge sits 5% of the marker's height above a point half a unit over the tower's
        // centre.
        k.DrawSprite(m, start.X - mw.X / 2, start.Y - 0.5f * u - mw.Y * 1.05f, mw.X, mw.Y, Color.White);
        // Effects.
        var fx = W(4, 1);
        k.DrawSprite(GameArt.BloodStain, fx.X - 0.2f * u, fx.Y - 0.2f * u, 0.35f * u, 0.35f * u, Color.White);
        k.DrawSprite(GameArt.CrashFlash, fx.X - 0.22f * u, fx.Y - 0.22f * u, 0.45f * u, 0.45f * u, FactionColours[3]);
        var heal = W(-7, -2.5f);
        for (var i = 0; i < 6; i++)
        {
            // Subtracting 2.5 centres the six particles: x runs from -30 to 30 in steps of 12,
            // while the height cycles through 40, 54 and 68 pixels above the tower.
            var hp = heal + new Vector2((i - 2.5f) * 12, -40 - (i % 3) * 14);
            k.DrawSprite(GameArt.HealParticle, hp.X - 9, hp.Y - 9, 18, 18, FactionColours[1]);
        }
        var hand = GameArt.Hand;
        var hw = hand.WorldSize * u;
        var hp2 = W(-4, 4.5f);
        // The hand's top left corner, not its middle, lies on the tower's centre.
        k.DrawSprite(hand, hp2.X, hp2.Y, hw.X, hw.Y, Color.White);
        var rk = W(-12, 1);
        k.DrawSprite(GameArt.FireworkRocket, rk.X - 12, rk.Y - 24, 24, 48, Color.White);
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.Tau / 16;
            var sp = W(-12, 4) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 60;
            // Adding 1 skips the neutral colour, so the sparks cycle through factions 1 to 6.
            k.DrawSprite(GameArt.FireworkSpark, sp.X - 10, sp.Y - 10, 20, 20, FactionColours[1 + i % 6]);
        }
        return k;
    }

    // Film strips of the animator states: each row one state, frames a tenth of a second apart (hits a twentieth), drawn with the
    // offset, scale and turn the clip sets, as the renderer applies them.
    static PixelCanvas Animations()
    {
        // State serves as both the node's name and the state to play; Look sets the animator's
        // parameter and picks the tower sprite.
        var rows = new (string State, bool Tower, int Look)[]
        {
            ("ta_daiji", true, 0), ("ta_daiji1", true, 1), ("ta_0_shouji", true, 0), ("ta_1_shouji", true, 1), ("zhangaiwu", false, 0), ("zhangaiwu-1", false, 0),
        };
        const int frames = 10, cell = 110;
        var k = new PixelCanvas(frames * cell, rows.Length * cell);
        Backdrop(k, 0);
        for (var r = 0; r < rows.Length; r++)
        {
            var (state, tower, look) = rows[r];
            // A new host for each row keeps one strip's time and nodes out of the next. At 0.05
            // seconds a step, two steps make a tenth.
            var host = new HeadlessHost(0.05f);
            var node = host.World.CreateNode(state);
            var sr = node.AddComponent<SpriteRenderer>();
            sr.Sprite = tower ? GameArt.TowerLooks[look == 0 ? 0 : GameArt.TowerLooks.Length - 1] : GameArt.Obstacle;
            var anim = node.AddComponent<Animator>();
            if (tower) GameAnimations.SetupTower(anim);
            else GameAnimations.SetupObstacle(anim);
            anim.SetInteger(GameAnimations.LookParameter, look);
            host.Step();
            // Forces the row's state after the first step, which already ran with the look
            // parameter set. The loop steps before it draws, so the first frame is a little way
            // into the clip.
            anim.Play(state);
            for (var f = 0; f < frames; f++)
            {
                // Hits are short: their frames are half as far apart.
                host.Step(state.EndsWith("shouji", StringComparison.Ordinal) ? 1 : 2);
                var size = 80f;
                var w = size * sr.AnimScale.X;
                var h = size * sr.AnimScale.Y;
                // Offsets are fractions of the sprite's size: 0.1 moves it 8 pixels. The y offset
                // is subtracted below because the clip's y points up, and the turn changes sign
                // for the same reason.
                var cx = f * cell + cell / 2f + sr.AnimOffset.X * size;
                var cy = r * cell + cell / 2f - sr.AnimOffset.Y * size;
                var tint = tower ? FactionColours[1 + r % 6] : Color.White;
                k.DrawSprite(sr.Sprite, cx - w / 2, cy - h / 2, w, h, tint, 0, -sr.AnimRotation);
            }
        }
        return k;
    }

    static PixelCanvas Ui()
    {
        var k = new PixelCanvas(1600, 1000);
        k.Paint(Paint.Linear(new Vector2(0, 0), new Vector2(0, 1000), Paint.Hex("#6B8F71"), Paint.Hex("#3E5A48")));
        var x = 20f;
        var y = 20f;
        // Height of the tallest picture in the current row, which decides where the next row
        // starts.
        var rowH = 0f;
        foreach (var s in new[]
                 {
                     GameArt.Panel, GameArt.Button, GameArt.Dropdown, GameArt.SliderTrack, GameArt.SliderFill, GameArt.SliderHandle,
                     GameArt.ToggleOff, GameArt.ToggleOn, GameArt.IconSettings, GameArt.IconItems, GameArt.IconSkins, GameArt.ItemStop,
                     GameArt.ItemSpeed, GameArt.Victory, GameArt.Defeat, GameArt.Logo, GameArt.AdvertArt, GameArt.Banner, GameArt.Ball,
                 })
        {
            var w = (float)s.Width;
            var h = (float)s.Height;
            if (w > 420)
            {
                // The height must shrink first, while w still holds the old width: 840 by 200
                // becomes 420 by 100.
                h *= 420 / w;
                w = 420;
            }
            // Tested after the shrinking, so the wrap goes by the width really drawn.
            if (x + w > k.Width - 20)
            {
                x = 20;
                y += rowH + 20;
                rowH = 0;
            }
            k.DrawSprite(s, x, y, w, h, Color.White);
            x += w + 20;
            rowH = MathF.Max(rowH, h);
        }
        // A stretched panel with a button on it, as a menu shows them.
        y += rowH + 30;
        // The panel goes first because the controls below are placed inside it, relative to the
        // same y.
        Sliced(k, GameArt.Panel, 20, y, 560, 320, GameArt.PanelSlice);
        Sliced(k, GameArt.Button, 80, y + 200, 200, 80, GameArt.ButtonSlice);
        Sliced(k, GameArt.Button, 320, y + 200, 200, 80, GameArt.ButtonSlice, new Color(0.55f, 0.8f, 1f, 1));
        Sliced(k, GameArt.SliderTrack, 80, y + 80, 440, 24, GameArt.SliderTrack.Height / 2f);
        Sliced(k, GameArt.SliderFill, 80, y + 80, 260, 24, GameArt.SliderFill.Height / 2f);
        // The fill ends at 80 + 260 = 340, and the handle is centred there; y + 68 + 24 is also
        // the track's middle, y + 80 + 12.
        k.DrawSprite(GameArt.SliderHandle, 340 - 24, y + 68, 48, 48, Color.White);
        k.DrawSprite(GameArt.ToggleOn, 80, y + 130, 48, 48, Color.White);
        k.DrawSprite(GameArt.ToggleOff, 150, y + 130, 48, 48, Color.White);
        Sliced(k, GameArt.Dropdown, 230, y + 130, 290, 52, GameArt.DropdownSlice);
        return k;
    }

    // A nine-slice draw like the UI renderer's: corners keep their size, edges and middle stretch.
    static void Sliced(PixelCanvas k, Sprite s, float x, float y, float w, float h, float border, Color? tint = null)
    {
        var t = tint ?? Color.White;
        // Capped at half the shorter drawn side so that opposite corners can't overlap: a border
        // of 30 on a bar 24 high becomes 12.
        var b = MathF.Min(border, MathF.Min(w, h) / 2);
        // The source border is capped by the sprite's own size, so when the two caps differ the
        // corners are scaled after all.
        var sb = MathF.Min(border, MathF.Min(s.Width, s.Height) / 2f);
        float[] sx = { 0, sb, s.Width - sb, s.Width };
        float[] sy = { 0, sb, s.Height - sb, s.Height };
        float[] dx = { x, x + b, x + w - b, x + w };
        float[] dy = { y, y + b, y + h - b, y + h };
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 3; c++)
            {
                // A border of half the sprite's height, as the slider uses, leaves the middle row
                // empty; Crop then returns null and the piece is skipped.
                var part = Crop(s, (int)sx[c], (int)sy[r], (int)(sx[c + 1] - sx[c]), (int)(sy[r + 1] - sy[r]));
                if (part is null) continue;
                k.DrawSprite(part, dx[c], dy[r], dx[c + 1] - dx[c], dy[r + 1] - dy[r], t);
            }
    }

    static Sprite? Crop(Sprite s, int x, int y, int w, int h)
    {
        if (w <= 0 || h <= 0) return null;
        var px = new byte[w * h * 4];
        // Copies row by row at four bytes a pixel. In a sprite 10 wide, a crop at x 2, y 3 starts
        // at byte (3 * 10 + 2) * 4 = 128. The caller must keep the rectangle inside the sprite.
        for (var row = 0; row < h; row++) Array.Copy(s.Pixels, ((y + row) * s.Width + x) * 4, px, row * w * 4, w * 4);
        return new Sprite(s.Name, w, h, px);
    }
}
