using Raylib_cs;
using Trelvik.Rendering;
using Sprite = Trelvik.Engine.Sprite;

namespace Trelvik.Tests.Window;

/// <summary>
/// A start makes its first pictures' borders and mipmaps on another thread while the window opens: uploaded later,
/// they are the textures they would have been, and a picture that was not prepared is still made at the upload.
/// </summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class TexturePrepareTests(GlThread gl)
{
    [Fact]
    public async Task Pictures_prepared_on_another_thread_upload_as_the_ones_made_at_the_upload()
    {
        Sprite[] Pictures() => [Picture("wide", 96, 40, 1), Picture("square", 50, 50, 2), Picture("small", 8, 8, 3), Picture("late", 33, 65, 4)];
        var (early, plain) = (Pictures(), Pictures());
        var prepared = new TextureStore();
        var made = new TextureStore();
        // The last picture is left out of the preparing, as one that shows up after it would be.
        await Task.Run(() => prepared.PrepareAll(early[..^1]));
        gl.Run(() =>
        {
            try
            {
                prepared.UploadAll(early);
                made.UploadAll(plain);
                for (var i = 0; i < early.Length; i++)
                {
                    var (a, b) = (prepared.Get(early[i]), made.Get(plain[i]));
                    Assert.Equal((b.Texture.Width, b.Texture.Height, b.Texture.Mipmaps, b.BorderX, b.BorderY, b.Source),
                        (a.Texture.Width, a.Texture.Height, a.Texture.Mipmaps, a.BorderX, a.BorderY, a.Source));
                    Assert.True(GpuTextures.SamePixels(a.Texture, b.Texture), $"{early[i].Name} differs");
                }
            }
            finally
            {
                prepared.Dispose();
                made.Dispose();
            }
        });
    }

    static Sprite Picture(string name, int w, int h, int seed)
    {
        var random = new Random(seed);
        var px = new byte[w * h * 4];
        random.NextBytes(px);
        return new Sprite(name, w, h, px);
    }
}
