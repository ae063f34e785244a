using System.Numerics;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using Raylib_cs;
using Image = Beatkeeper.Platform.Ui.Image;
using RlColor = Raylib_cs.Color;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// Draws the interface over the world: every root canvas of the scene by sort order, each one's draw
/// items in order (later on top): images as stretched, 9-sliced or filled sprites (or plain colour),
/// texts line by line in the system font, each under the scissor of the masks above it.
/// </summary>
public sealed class CanvasRenderer
{
    private readonly TextureCache _textures;
    private readonly FontProvider _fonts;
    private readonly RenderState _state;
    private readonly VertexColourShader? _vertexColours;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiDrawItem> _items = new();
    private readonly Vector2[] _fill = new Vector2[Image.MaxFillPoints];
    private bool _scissor;
    private Rect _scissorRect;

    /// <param name="vertexColours">Draws smooth pictures without a texture; without it they are drawn over the white texture.</param>
    public CanvasRenderer(TextureCache textures, FontProvider fonts, RenderState state, VertexColourShader? vertexColours = null)
    {
        _vertexColours = vertexColours;
        _textures = textures;
        _fonts = fonts;
        _state = state;
    }

    /// <summary>Where the game's area starts in the window (pixels from its top-left), for the masks' scissor.</summary>
    public (int X, int Y) Origin { get; set; }

    /// <summary>The draw items of the last frame (for tests and developer panels).</summary>
    public IReadOnlyList<UiDrawItem> Items => _items;

    public void Draw(Scene scene)
    {
        CollectCanvases(scene);
        _items.Clear();
        foreach (var canvas in _canvases) canvas.CollectDrawItems(_items);
        if (_items.Count == 0) return;

        _state.Culling(false);
        try
        {
            foreach (var item in _items)
            {
                Clip(item);
                if (item.Image is { } image) DrawImage(item, image);
                else if (item.Text is { } text) DrawText(item, text);
            }
        }
        finally
        {
            RenderState.Flush();
            Unclip();
            _state.Culling(true);
        }
    }

    private void CollectCanvases(Scene scene)
    {
        _canvases.Clear();
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) CollectCanvases(roots[i]);
        // Stable, so canvases of equal sort order keep scene order.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private void CollectCanvases(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas { IsActiveAndEnabled: true, IsRootCanvas: true } canvas)
            {
                _canvases.Add(canvas);
                // A canvas draws its whole subtree, nested canvases included.
                return;
            }
        }

        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectCanvases(children[i].GameObject);
    }

    private void Clip(in UiDrawItem item)
    {
        if (!item.IsClipped)
        {
            Unclip();
            return;
        }

        if (_scissor && _scissorRect.Equals(item.ClipRect)) return;
        RenderState.Flush();
        var r = item.ClipRect;
        int x0 = (int)MathF.Floor(r.XMin), y0 = (int)MathF.Floor(r.YMin);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        Raylib.BeginScissorMode(x0 + Origin.X, y0 + Origin.Y, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _scissor = true;
        _scissorRect = item.ClipRect;
    }

    private void Unclip()
    {
        if (!_scissor) return;
        Raylib.EndScissorMode();
        _scissor = false;
    }

    private void DrawImage(in UiDrawItem item, Image image)
    {
        var sprite = image.Sprite;
        uint texture = sprite is null ? Rlgl.GetTextureIdDefault() : _textures.Get(sprite).Id;
        var color = Premultiplied.From(item.Color);
        if (image.Type == ImageType.Sliced && sprite is { Border.IsEmpty: false })
        {
            DrawSliced(item, texture, sprite.Border, sprite.Width, sprite.Height, color);
            return;
        }

        int n = image.GetFillPolygon(_fill);
        if (n == 4 && image.Type != ImageType.Filled)
        {
            if (sprite is not null && _textures.GridOf(sprite) is { } grid)
            {
                DrawSmooth(item, grid, color);
                return;
            }

            QuadBatch.Quad(texture, At(item, 0f, 0f), At(item, 1f, 0f), At(item, 1f, 1f), At(item, 0f, 1f),
                new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f), color);
            return;
        }

        if (n < 3) return;
        // A fan around the first point, each triangle sent as a quad with its last corner twice: Raylib
        // keeps the texture of quads, while switching its batch to triangles would drop it.
        for (int i = 1; i + 1 < n; i++)
        {
            var c = At(item, _fill[i + 1].X, _fill[i + 1].Y);
            QuadBatch.Quad(texture, At(item, _fill[0].X, _fill[0].Y), At(item, _fill[i].X, _fill[i].Y), c, c, _fill[0], _fill[i], _fill[i + 1], _fill[i + 1], color);
        }
    }

    // Each cell a quad whose corners carry the grid's colours times the image's.
    private void DrawSmooth(in UiDrawItem item, ColourGrid grid, RlColor color)
    {
        bool shader = _vertexColours is { IsValid: true };
        if (shader) Raylib.BeginShaderMode(_vertexColours!.Shader);
        uint white = Rlgl.GetTextureIdDefault();
        var tint = new Vector4(color.R, color.G, color.B, color.A);
        const float step = 1f / ColourGrid.Size;
        for (int row = 0; row < ColourGrid.Size; row++)
        {
            for (int column = 0; column < ColourGrid.Size; column++)
            {
                if (grid.IsClear(column, row)) continue;
                float u0 = column * step, u1 = (column + 1) * step, v0 = row * step, v1 = (row + 1) * step;
                QuadBatch.Quad(white, At(item, u0, v0), At(item, u1, v0), At(item, u1, v1), At(item, u0, v1),
                    Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero,
                    Times(tint, grid.At(column, row)), Times(tint, grid.At(column + 1, row)),
                    Times(tint, grid.At(column + 1, row + 1)), Times(tint, grid.At(column, row + 1)));
            }
        }

        if (shader) Raylib.EndShaderMode();
    }

    private static RlColor Times(Vector4 tint, Vector4 grid)
    {
        var c = tint * grid;
        return new RlColor((byte)MathF.Round(c.X), (byte)MathF.Round(c.Y), (byte)MathF.Round(c.Z), (byte)MathF.Round(c.W));
    }

    private static void DrawSliced(in UiDrawItem item, uint texture, Platform.Art.SpriteBorder border, int spriteWidth, int spriteHeight, RlColor color)
    {
        // Borders keep their size in canvas units (one sprite pixel each), shrinking together when the rectangle is smaller.
        float w = MathF.Abs(item.LocalSize.X), h = MathF.Abs(item.LocalSize.Y);
        float sx = border.Left + border.Right > w && w > 0f ? w / (border.Left + border.Right) : 1f;
        float sy = border.Top + border.Bottom > h && h > 0f ? h / (border.Top + border.Bottom) : 1f;
        Span<float> u = [0f, w > 0f ? border.Left * sx / w : 0f, w > 0f ? 1f - (border.Right * sx / w) : 1f, 1f];
        Span<float> v = [0f, h > 0f ? border.Top * sy / h : 0f, h > 0f ? 1f - (border.Bottom * sy / h) : 1f, 1f];
        Span<float> tu = [0f, border.Left / (float)spriteWidth, 1f - (border.Right / (float)spriteWidth), 1f];
        Span<float> tv = [0f, border.Top / (float)spriteHeight, 1f - (border.Bottom / (float)spriteHeight), 1f];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (u[col + 1] <= u[col] || v[row + 1] <= v[row]) continue;
                QuadBatch.Quad(texture,
                    At(item, u[col], v[row]), At(item, u[col + 1], v[row]), At(item, u[col + 1], v[row + 1]), At(item, u[col], v[row + 1]),
                    new Vector2(tu[col], tv[row]), new Vector2(tu[col + 1], tv[row]), new Vector2(tu[col + 1], tv[row + 1]), new Vector2(tu[col], tv[row + 1]),
                    color);
            }
        }
    }

    private void DrawText(in UiDrawItem item, Text text)
    {
        int lines = text.LineCount;
        if (lines == 0) return;
        var face = _fonts.Face(text.Bold);
        float size = text.EffectiveFontSize * item.PixelScale;
        if (!(size >= 1f)) return;
        var color = Premultiplied.From(item.Color);
        float rotation = item.Rotation;
        bool turned = MathF.Abs(rotation) > 0.01f;
        for (int i = 0; i < lines; i++)
        {
            var line = text.GetLine(i);
            var at = item.MapLocal(line.X, line.Y);
            if (!turned)
            {
                // Whole pixels keep small glyphs crisp.
                face.DrawLine(text.GetLineText(i), new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, color);
                continue;
            }

            Rlgl.PushMatrix();
            Rlgl.Translatef(at.X, at.Y, 0f);
            Rlgl.Rotatef(rotation, 0f, 0f, 1f);
            face.DrawLine(text.GetLineText(i), Vector2.Zero, size, color);
            Rlgl.PopMatrix();
        }
    }

    private static Vector3 At(in UiDrawItem item, float u, float v)
    {
        var p = item.MapUnit(u, v);
        return new Vector3(p.X, p.Y, 0f);
    }
}
