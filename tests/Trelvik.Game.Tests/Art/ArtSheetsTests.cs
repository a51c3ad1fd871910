/*
 * Dumps the game's pictures into a unique temporary folder and checks that each sprite has its
 * file in the returned list and that the listed files are PNGs.
 */
using Trelvik.Game;

namespace Trelvik.Game.Tests.Art;

public class ArtSheetsTests
{
    [Fact]
    public void The_dump_writes_every_picture_and_the_sheets_as_png_files()
    {
        var folder = Path.Combine(Path.GetTempPath(), "trelvik-art-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = ArtSheets.WriteAll(folder);
            foreach (var s in GameArt.All()) Assert.Contains(Path.Combine(folder, s.Name + ".png"), files);
            Assert.Contains(Path.Combine(folder, "sheet_buns.png"), files);
            foreach (var f in files)
            {
                var head = new byte[8];
                using (var stream = File.OpenRead(f)) Assert.Equal(8, stream.Read(head));
                // These eight bytes are the fixed PNG signature; the image data behind them is not
                // checked.
                Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, head);
            }
        }
        finally
        {
            // WriteAll may fail before it creates the folder, and deleting a missing one would
            // hide that first error.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
