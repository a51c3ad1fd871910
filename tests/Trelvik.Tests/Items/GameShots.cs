using System.Numerics;
using Trelvik.Engine;
using Trelvik.Tests.Window;

namespace Trelvik.Tests.Items;

/// <summary>Screens of a running game drawn by the real renderer: written under artifacts/screenshots and read back.</summary>
internal sealed class GameShots(GlThread gl, string folder)
{
    readonly string _folder = SourceTree.Screenshots(folder);

    public Picture Take(World world, string name)
    {
        return new Picture(gl.Run(() =>
        {
            Assert.Null(gl.Capture.Write(gl.Renderer, world, Path.Combine(_folder, name + ".png")));
            return gl.Capture.RenderRgb(gl.Renderer, world);
        }));
    }

    /// <summary>How many sample points around a screen point change when the node is hidden: it must really be seen.</summary>
    public int Visible(World world, Node node, Vector2 centre, float half)
    {
        var with = new Picture(gl.Run(() => gl.Capture.RenderRgb(gl.Renderer, world)));
        var was = node.ActiveSelf;
        node.SetActive(false);
        var without = new Picture(gl.Run(() => gl.Capture.RenderRgb(gl.Renderer, world)));
        node.SetActive(was);
        var changed = 0;
        for (var y = centre.Y - half; y <= centre.Y + half; y += 4)
            for (var x = centre.X - half; x <= centre.X + half; x += 4)
            {
                if (x < 0 || y < 0 || x >= Picture.W || y >= Picture.H) continue;
                if (!Picture.Near(with.At(x, y), without.At(x, y), 20)) changed++;
            }
        return changed;
    }
}
