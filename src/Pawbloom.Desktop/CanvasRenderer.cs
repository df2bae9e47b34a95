using System.Numerics;
using Pawbloom.Platform;
using Raylib_cs;
using UIText = Pawbloom.Platform.UI.Text;

namespace Pawbloom.Desktop;

/// <summary>
/// Draws the interface canvas: reference units 640 wide in portrait (9:16), letterboxed into the window.
/// Objects are visited depth first in sibling order, so later siblings draw on top.
/// </summary>
public sealed class CanvasRenderer
{
    public const float REFERENCE_WIDTH = 640f;
    public const float REFERENCE_HEIGHT = REFERENCE_WIDTH * 16f / 9f;

    private readonly FontCache _regular;
    private readonly FontCache _bold;
    private readonly List<UIText> _texts = new();

    public CanvasRenderer(FontCache regular, FontCache bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>The texts drawn in the last frame, in draw order (the smoke test reads them from the log).</summary>
    public IReadOnlyList<string> lastTexts => _texts.Select(t => t.text).ToArray();

    public static (float scale, Vector2 offset) Fit(int width, int height)
    {
        float scale = MathF.Min(width / REFERENCE_WIDTH, height / REFERENCE_HEIGHT);
        var offset = new Vector2((width - REFERENCE_WIDTH * scale) / 2f, (height - REFERENCE_HEIGHT * scale) / 2f);
        return (scale, offset);
    }

    public void Draw(Runtime runtime, int width, int height)
    {
        (float scale, Vector2 offset) = Fit(width, height);

        // The room's backdrop until the 3D room stands behind the canvas.
        var area = new Rectangle(offset.X, offset.Y, REFERENCE_WIDTH * scale, REFERENCE_HEIGHT * scale);
        int x0 = (int)MathF.Floor(area.X), y0 = (int)MathF.Floor(area.Y);
        int x1 = (int)MathF.Ceiling(area.X + area.Width), y1 = (int)MathF.Ceiling(area.Y + area.Height);
        Raylib.DrawRectangleGradientV(x0, y0, x1 - x0, y1 - y0, new Color(255, 240, 222, 255), new Color(250, 214, 190, 255));
        var card = new Rectangle(offset.X + 28 * scale, offset.Y + 60 * scale, (REFERENCE_WIDTH - 56) * scale, 330 * scale);
        Raylib.DrawRectangleRounded(card, 0.12f, 12, new Color(255, 252, 247, 235));
        Raylib.DrawRectangleRoundedLinesEx(card, 0.12f, 12, MathF.Max(1f, 3f * scale), new Color(226, 170, 140, 255));

        _texts.Clear();
        foreach (GameObject root in runtime.scenes.survivorScene.rootObjects) Collect(root);
        foreach (GameObject root in runtime.scenes.activeScene.rootObjects) Collect(root);

        foreach (UIText t in _texts) (t.bold ? _bold : _regular).Require(t.text);
        foreach (UIText t in _texts)
        {
            Font font = (t.bold ? _bold : _regular).Get();
            Vector3 p = t.transform.position;
            var at = new Vector2(offset.X + p.X * scale, offset.Y + p.Y * scale);
            var c = t.color;
            var color = new Color((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)(c.W * 255));
            Raylib.DrawTextEx(font, t.text, at, t.fontSize * scale, 1f * scale, color);
        }
    }

    private void Collect(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        foreach (Component c in go.components)
            if (c is UIText t && t.enabled && t.text.Length > 0) _texts.Add(t);
        foreach (Pawbloom.Platform.Transform child in go.transform.children) Collect(child.gameObject);
    }
}
