/*
 * Scales each listed sprite evenly until its width or height matches the orthographic camera's
 * view. Awake takes the world's camera and fits the members; LateUpdate refits them only in
 * UpdateOnViewportChanged mode, once the camera's aspect differs from the ratio the last full pass
 * stored. Viewport must be set before either public method runs, or it throws.
 */
using Trelvik.Engine;

namespace Trelvik.Game.Shell.StartPanel;

/// <summary>Scales sprite pictures (backgrounds) to fit the camera's view, once or whenever its proportions change.</summary>
public sealed class SpriteAdapter : Component
{
    public EUpdateType TickType;
    public SpriteInfo?[] Members = Array.Empty<SpriteInfo?>();
    public Camera? Viewport;
    public float ScreenRatio;

    protected override void Awake()
    {
        Viewport = World.Camera;
        UpdateAll();
    }

    protected override void LateUpdate()
    {
        if (TickType == EUpdateType.UpdateOnViewportChanged && Viewport is not null && ScreenRatio != Viewport.Aspect) UpdateAll();
    }

    public void UpdateAll()
    {
        var camera = Viewport ?? throw new InvalidOperationException("SpriteAdapter: no camera to fit the pictures to.");
        foreach (var m in Members)
            if (m is not null) AdaptSpriteRender(m);
        // Stored last, so a pass that throws keeps the old ratio.
        ScreenRatio = camera.Aspect;
    }

    /// <summary>Scales one picture by the fitting its model asks for; adapting again for the same view changes nothing.</summary>
    public void AdaptSpriteRender(SpriteInfo _spriteInfo)
    {
        var camera = Viewport ?? throw new InvalidOperationException("SpriteAdapter: no camera to fit the pictures to.");
        var r = _spriteInfo.Value ?? throw new InvalidOperationException("SpriteAdapter: a member has no sprite renderer.");
        if (r.Sprite is not { } sprite) return;
        var v = 2 * camera.OrthographicSize;
        var u = v * camera.Aspect;
        var viewRatio = u / v;
        var pictureRatio = sprite.Width / (float)sprite.Height;
        // Full covers the view, the default stays inside it: with a 2:1 view and a square picture,
        // Full matches widths and overflows vertically, the default matches heights.
        var fitWidth = _spriteInfo.Model switch
        {
            EFillModel.WithWidth => true,
            EFillModel.WithHeight => false,
            EFillModel.Full => viewRatio >= pictureRatio,
            _ => viewRatio < pictureRatio,
        };
        var bounds = r.BoundsSize;
        var size = fitWidth ? bounds.X : bounds.Y;
        if (size <= 0) return;
        // Relative to the current bounds, hence multiplied into the scale: view 20 over bounds 10
        // doubles it.
        var factor = (fitWidth ? u : v) / size;
        r.Node.LocalScale *= factor;
    }
}
