/*
 * Turns a canvas of widgets into pixels once per frame. Draw fits the canvas to the window, and
 * the canvas then walks its tree through the Painter, whose Enter and Exit turn widgets into mesh
 * items and keep the clip stack. Painter.End compares that mesh with the previous frame's, redraws
 * the dirty regions of the layer, lays the layer over the window and draws the live items on top.
 * Fonts, sprites and plain shapes share one atlas. The painter is built at the first Draw and
 * lasts until Unload, so state carries over between frames.
 */
using System.Numerics;
using Raylib_cs;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using EngineColor = Shadeborn.Engine.Rendering.Color;
using UiImage = Shadeborn.Engine.UI.Image;

namespace Shadeborn.Desktop.Ui;

/// <summary>
/// Draws the widget trees over whatever is on screen, in hierarchy order: the frame's interface is
/// built as triangles, the regions where they differ from the last frame's are drawn again into the
/// interface layer, and the layer is laid over the scene. Call between BeginDrawing and EndDrawing;
/// call <see cref="Unload"/> before the window closes.
/// </summary>
public static class UiRenderer
{
    /// <summary>
    /// Null before the first Draw and after Unload; the figures below then read as zero and
    /// Invalidate does nothing.
    /// </summary>
    private static Painter? painter;

    /// <summary>Fits the canvas to the window and draws it.</summary>
    public static void Draw(UiCanvas canvas, int width, int height)
    {
        // Built at the first draw because the constructor rasterises both fonts. A Draw after
        // Unload builds a fresh painter, whose counters start again at 0.
        painter ??= new Painter();
        // This comes before Begin, which copies the canvas's scale for the whole frame.
        canvas.SetScreenSize(width, height);
        painter.Begin(canvas, width, height);
        canvas.Visit(painter);
        painter.End();
    }

    /// <summary>Frees the font and the sprite textures (before CloseWindow).</summary>
    public static void Unload()
    {
        // Clearing the field afterwards makes a second call do nothing and keeps a later Draw from
        // using disposed textures.
        painter?.Dispose();
        painter = null;
    }

    internal static int TextureCount => painter?.Textures.Count ?? 0;

    /// <summary>Draw calls the last drawn interface took: laying the layer over, and a new one at each change of texture or clip while redrawing.</summary>
    public static int LastFrameBatches => painter?.Layer.Batches ?? 0;

    /// <summary>Frames drawn, and of those the ones that redrew part of the layer, since the renderer was made.</summary>
    public static (int Frames, int Redrawn, long RedrawnPixels) Redraws => painter == null ? default : (painter.Frames, painter.Redrawn, painter.RedrawnPixels);

    /// <summary>Pixels the layer covers in the last frame.</summary>
    public static int CoveredPixels => painter?.Cover.Area ?? 0;

    /// <summary>The next frame redraws the whole layer, whatever changed.</summary>
    public static void Invalidate() { if (painter != null) painter.Invalid = true; }

    /// <summary>
    /// Visitor that collects one frame's items between Begin and End. The widget methods work in
    /// canvas units (Y up) and convert to window pixels (Y down) as they add vertices.
    /// </summary>
    private sealed class Painter : IUiVisitor, IDisposable
    {
        private readonly UiAtlas atlas = new();
        public readonly UiLayer Layer = new();
        public readonly CoverTiles Cover = new();
        private readonly LiveItems items = new();
        /// <summary>
        /// The frame being built and the one before it. End swaps them, so their grown arrays are
        /// reused instead of allocated anew.
        /// </summary>
        private UiMesh mesh = new(), drawn = new();
        private int drawnAtlasVersion = -1, drawnTexturesVersion = -1;
        /// <summary>
        /// Starts true so that the first frame fills the whole layer; it is cleared after a redraw
        /// has really happened, so a request is not lost on a frame that redraws nothing.
        /// </summary>
        public bool Invalid = true;
        public int Frames, Redrawn;
        public long RedrawnPixels;
        /// <summary>
        /// Texture coordinates of a white texel, so that a plain shape's colour comes from its
        /// vertices alone.
        /// </summary>
        private float whiteU, whiteV;
        private readonly UiFont regular;
        private readonly UiFont bold;
        public readonly SpriteTextures Textures;
        private readonly Sprite check = SpriteFactory.Check(64);
        private readonly Sprite disc = SpriteFactory.Circle(128);
        private readonly Sprite ring = SpriteFactory.Ring(128, 0.06f);

        private float scale = 1f;
        private int screenW, screenH;
        /// <summary>
        /// Clip rectangles in canvas units. Each entry is already cut to the one beneath it, so
        /// popping needs no recomputation.
        /// </summary>
        private UiRect[] clipStack = new UiRect[8];
        private int clipDepth;

        // Line breaks of the text being drawn, reused.
        private int[] lineStart = new int[16], lineEnd = new int[16];
        /// <summary>
        /// The three line arrays share one index. Entries past the count BreakLines returns are
        /// left over from earlier text.
        /// </summary>
        private float[] lineWidth = new float[16];

        /// <summary>
        /// Textures is set here because a field initialiser cannot read the atlas field. A missing
        /// font file does not stop construction: UiFont then takes raylib's built-in font.
        /// </summary>
        public Painter()
        {
            string dir = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
            Textures = new SpriteTextures(atlas);
            regular = new UiFont(Path.Combine(dir, "DejaVuSans.ttf"), atlas);
            bold = new UiFont(Path.Combine(dir, "DejaVuSans-Bold.ttf"), atlas);
        }

        public void Begin(UiCanvas canvas, int width, int height)
        {
            scale = canvas.Scale;
            screenW = width;
            screenH = height;
            clipDepth = 0;
            // After the swap in End this mesh still holds the interface of two frames ago.
            mesh.Clear();
            // Plain shapes read the middle of the atlas's white block, so they batch with sprites and text.
            var white = atlas.White;
            // The centre of the block lies half its size from any edge, so filtering does not mix
            // in neighbouring texels.
            whiteU = (white.Source.X + white.Source.Width * 0.5f) / white.Texture.Width;
            whiteV = (white.Source.Y + white.Source.Height * 0.5f) / white.Texture.Height;
        }

        public void End()
        {
            mesh.End();
            clipDepth = 0;
            Frames++;
            // Reset before the three drawing calls below add to it, so the count covers this
            // frame.
            Layer.Batches = 0;
            var window = new PixelRect(0, 0, screenW, screenH);
            // A new layer, or pictures rewritten under unchanged triangles, leave nothing of the old layer to keep.
            bool all = Layer.EnsureSize(screenW, screenH) | Invalid | atlas.Version != drawnAtlasVersion | Textures.Version != drawnTexturesVersion;
            // Reset discards what was known, as none of the old picture can stay. Update needs the
            // previous mesh, which is still in drawn because the swap comes last.
            if (all) items.Reset(mesh, window);
            else items.Update(drawn, mesh);
            var dirty = items.Dirty;
            // Glyphs and sprites added during the visit must reach the texture before Redraw or
            // DrawLive samples it, so this runs even when nothing is dirty.
            atlas.Upload();
            if (!dirty.IsEmpty)
            {
                // Live items are left out of the layer here and drawn directly below. The cover is
                // rebuilt together with the picture; on a frame without a redraw the earlier cover
                // still fits it.
                Layer.Redraw(mesh, items.Live, dirty.Rects);
                Cover.Build(mesh, items.Live, screenW, screenH);
                Redrawn++;
                RedrawnPixels += dirty.Area;
                Invalid = false;
                drawnAtlasVersion = atlas.Version;
                drawnTexturesVersion = Textures.Version;
            }
            // The layer goes down first, so live items end up above everything in it.
            Layer.LayOver(Cover.Rects);
            Layer.DrawLive(mesh, items.Live);
            (drawn, mesh) = (mesh, drawn);
        }

        /// <summary>
        /// Red goes in the lowest byte and alpha in the highest, the order in which UiLayer.Submit
        /// unpacks them. Red 255, green 128, blue 0, alpha 255 gives 0xFF0080FF.
        /// </summary>
        private static uint Pack(Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

        /// <summary>
        /// Draws the object's own components in list order, then pushes its clip, so the clip
        /// limits its children and not itself. The vertical scale applies to lengths set on the
        /// component, such as corner radius and font size.
        /// </summary>
        public void Enter(SceneObject o, in UiFrame frame, bool clipsChildren)
        {
            var rect = frame.Rect;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                // Skips this component alone; the clip below is still pushed, which keeps Enter
                // and Exit paired.
                if (!c.IsActiveAndEnabled) continue;
                switch (c)
                {
                    case Panel p: DrawPanel(p, rect, frame.Scale.Y); break;
                    case UiImage img: DrawImage(img, rect); break;
                    case Text t: DrawText(t, rect, frame.Scale.Y); break;
                    case Slider s: DrawSlider(s, rect); break;
                    case Toggle tg: DrawToggle(tg, rect); break;
                    case Joystick j: DrawJoystick(j, rect); break;
                }
            }
            if (clipsChildren) PushClip(rect);
        }

        public void Exit(SceneObject o, in UiFrame frame, bool clipsChildren)
        {
            // Must be given the same flag as the matching Enter, or the stack goes out of step.
            if (clipsChildren) PopClip();
        }

        // ---- shapes ----

        private Rectangle ToWindow(in UiRect r) =>
            new(r.X * scale, screenH - r.YMax * scale, r.Width * scale, r.Height * scale);

        /// <summary>
        /// Flips Y, since the canvas counts up from the bottom. With scale 2 and a window 1000
        /// high, (100, 50) becomes (200, 900). The rectangle version starts from YMax because the
        /// canvas's top edge is the window's smaller Y.
        /// </summary>
        private Vector2 ToWindow(Vector2 p) => new(p.X * scale, screenH - p.Y * scale);

        private static Color Rl(EngineColor c) => new(c.Byte(0), c.Byte(1), c.Byte(2), c.Byte(3));

        private void DrawPanel(Panel p, UiRect rect, float subtreeScale)
        {
            var color = p.color * p.StateTint;
            var r = ToWindow(rect);
            if (r.Width <= 0 || r.Height <= 0) return;
            // Capped at half the shorter side so opposite corners cannot overlap: radius 30 on a
            // 200 × 40 panel becomes 20.
            float radius = MathF.Min(p.cornerRadius * subtreeScale * scale, MathF.Min(r.Width, r.Height) * 0.5f);
            bool fill = color.A > 0f, outline = p.outlineWidth > 0f && p.outlineColor.A > 0f;
            if (!fill && !outline) return;
            // Fill and outline share one item, so they are compared and redrawn together.
            mesh.Begin(atlas.White.Texture.Id);
            if (fill) UiShapes.RoundedRect(mesh, r.X, r.Y, r.Width, r.Height, radius, whiteU, whiteV, Pack(Rl(color)));
            if (outline)
            {
                float w = p.outlineWidth * subtreeScale * scale;
                // Half the outline width comes off each side. With width 4, a 100 × 50 panel at
                // (0, 0) gives (2, 2, 96, 46), and a corner radius of 10 becomes 8.
                var inner = new Rectangle(r.X + w * 0.5f, r.Y + w * 0.5f, r.Width - w, r.Height - w);
                // The band straddles the panel's edge, its inner side rounded to what is left of the corner.
                float innerRadius = radius <= 0 ? 0f : MathF.Min(MathF.Max(0f, radius - w * 0.5f), MathF.Max(1f, MathF.Min(inner.Width, inner.Height)) * 0.5f);
                uint oc = Pack(Rl(p.outlineColor * p.StateTint));
                // Square corners, or an outline too thick to leave any inside, use straight lines
                // around the panel's own rectangle.
                if (innerRadius > 0f && inner.Width > 0f && inner.Height > 0f) UiShapes.RoundedBand(mesh, inner.X, inner.Y, inner.Width, inner.Height, innerRadius, w, whiteU, whiteV, oc);
                else UiShapes.RectLines(mesh, r.X, r.Y, r.Width, r.Height, w, whiteU, whiteV, oc);
            }
            mesh.End();
        }

        private void DrawImage(UiImage img, UiRect rect)
        {
            var color = img.color * img.StateTint;
            if (color.A <= 0f) return;
            var area = img.DrawRect(rect);
            if (img.fillMethod == FillMethod.Radial) { DrawRadial(img, area, color); return; }
            var (min, max) = img.LinearFillSpan();
            if (max.X <= min.X || max.Y <= min.Y) return;
            // The fill span is a fraction of the image. For a width of 200, a span from 0 to 0.25
            // gives a part 50 wide, and DrawHull gets the same span, so the sprite is cut off
            // rather than squeezed.
            var part = new UiRect(area.X + min.X * area.Width, area.Y + min.Y * area.Height,
                (max.X - min.X) * area.Width, (max.Y - min.Y) * area.Height);
            if (img.sprite == null)
            {
                var w = ToWindow(part);
                mesh.Begin(atlas.White.Texture.Id);
                UiShapes.Rect(mesh, w.X, w.Y, w.Width, w.Height, whiteU, whiteV, Pack(Rl(color)));
                mesh.End();
                return;
            }
            var tex = Textures.Get(img.sprite, out var hull);
            // Texture rows run top down, canvas Y runs up.
            DrawHull(tex, hull, min.X, 1f - max.Y, max.X, 1f - min.Y, ToWindow(part), Rl(color));
        }

        /// <summary>A pie of the image from the start angle: one textured triangle per rect side it crosses.</summary>
        private void DrawRadial(UiImage img, UiRect area, EngineColor color)
        {
            // Start angle and signed sweep, in degrees; a negative sweep runs counterclockwise.
            var (start, sweep) = img.RadialSpan();
            if (MathF.Abs(sweep) <= 0.01f) return;
            var tex = img.sprite != null ? Textures.Get(img.sprite) : atlas.White;
            var c = area.Center;
            float hw = area.Width * 0.5f, hh = area.Height * 0.5f;
            if (hw <= 0 || hh <= 0) return;
            // Compass angle from straight up to the upper right corner; the other three follow by
            // symmetry. A square gives 45, 135, 225 and 315; a rect twice as wide as high gives
            // about 63, 117, 243 and 297.
            float corner = MathF.Atan2(hw, hh) * 180f / MathF.PI;
            Span<float> cuts = stackalloc float[] { corner, 180f - corner, 180f + corner, 360f - corner };

            mesh.Begin(tex.Texture.Id);
            uint col = Pack(Rl(color));
            float dir = MathF.Sign(sweep), total = MathF.Abs(sweep), done = 0f;
            float a0 = start;
            // On a square, a start of 0 and a sweep of 90 takes two passes: 0 to 45, then 45 to
            // 90. A single triangle would cut off the corner.
            while (done < total - 1e-3f)
            {
                // The next corner in the sweep's direction bounds this piece to one side of the rect.
                float rel = Normalize(a0);
                float step = total - done;
                for (int k = 0; k < 4; k++)
                {
                    float d = dir > 0 ? Normalize(cuts[k] - rel) : Normalize(rel - cuts[k]);
                    // The tolerance passes over a corner that was just reached, so each pass moves
                    // on.
                    if (d > 1e-3f && d < step) step = d;
                }
                float a1 = a0 + dir * step;
                // Winding reverses with a negative sweep; both directions show because UiLayer
                // turns backface culling off.
                mesh.Triangle(Vertex(c, area, tex, col), Vertex(Edge(c, hw, hh, a0), area, tex, col), Vertex(Edge(c, hw, hh, a1), area, tex, col));
                a0 = a1;
                done += step;
            }
            mesh.End();
        }

        private static float Normalize(float deg)
        {
            // The remainder keeps its sign in C#, so -30 stays -30 here and needs 360 added to
            // become 330.
            deg %= 360f;
            return deg < 0 ? deg + 360f : deg;
        }

        /// <summary>Where the ray from the centre at a compass angle (0 up, clockwise) leaves the rect.</summary>
        private static Vector2 Edge(Vector2 c, float hw, float hh, float degrees)
        {
            float r = degrees * MathF.PI / 180f;
            float dx = MathF.Sin(r), dy = MathF.Cos(r);
            // A ray nearly parallel to a side would divide by almost zero; the huge value leaves
            // the choice to the other axis. At 90 degrees with half sizes 100 and 50, t is 100 and
            // the point is the middle of the right side.
            float tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
            float ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
            float t = MathF.Min(tx, ty);
            return c + new Vector2(dx, dy) * t;
        }

        private UiVertex Vertex(Vector2 p, UiRect area, in UiTexture tex, uint rgba)
        {
            var w = ToWindow(p);
            var s = tex.Source;
            // Position within the area as a fraction, with V flipped: the top left gives (0, 0)
            // and the centre (0.5, 0.5). DrawRadial has already turned away areas without size, so
            // the divisions hold.
            float u = (p.X - area.X) / area.Width, v = 1f - (p.Y - area.Y) / area.Height;
            return new UiVertex(w.X, w.Y, (s.X + u * s.Width) / tex.Texture.Width, (s.Y + v * s.Height) / tex.Texture.Height, rgba);
        }

        /// <summary>
        /// Centre and diameter are in canvas units; the whole sprite is fitted to a square.
        /// </summary>
        private void DrawSprite(Sprite s, Vector2 centre, float diameter, EngineColor color)
        {
            if (color.A <= 0f) return;
            var tex = Textures.Get(s, out var hull);
            float d = diameter * scale;
            var w = ToWindow(centre);
            DrawHull(tex, hull, 0f, 0f, 1f, 1f, new Rectangle(w.X - d * 0.5f, w.Y - d * 0.5f, d, d), Rl(color));
        }

        /// <summary>
        /// Draws the part [u0, u1] × [v0, v1] of a sprite (0..1, rows top down) onto a window rect,
        /// as the pieces of its hull that fall inside: the same pixels as one quad, less the clear ones.
        /// </summary>
        private void DrawHull(in UiTexture tex, SpriteHull hull, float u0, float v0, float u1, float v1, Rectangle dst, Color col)
        {
            float du = u1 - u0, dv = v1 - v0;
            // Both spans are divisors below.
            if (du <= 0f || dv <= 0f) return;
            mesh.Begin(tex.Texture.Id);
            uint rgba = Pack(col);
            var s = tex.Source;
            float tw = tex.Texture.Width, th = tex.Texture.Height;
            foreach (var r in hull.Rects)
            {
                // Cuts the hull piece to the visible part. With u0 = 0, u1 = 0.5 and a piece from
                // 0.25 to 0.75, 0.25 to 0.5 remains, which lands on 50 to 100 of a target 100
                // wide.
                float a0 = MathF.Max(r.U0, u0), a1 = MathF.Min(r.U1, u1), b0 = MathF.Max(r.V0, v0), b1 = MathF.Min(r.V1, v1);
                if (a1 <= a0 || b1 <= b0) continue;
                // Shared edges come from the same numbers, so neighbouring pieces meet without a seam.
                float x0 = dst.X + (a0 - u0) / du * dst.Width, x1 = dst.X + (a1 - u0) / du * dst.Width;
                float y0 = dst.Y + (b0 - v0) / dv * dst.Height, y1 = dst.Y + (b1 - v0) / dv * dst.Height;
                float s0 = (s.X + a0 * s.Width) / tw, s1 = (s.X + a1 * s.Width) / tw;
                float t0 = (s.Y + b0 * s.Height) / th, t1 = (s.Y + b1 * s.Height) / th;
                mesh.Quad(x0, y0, x1, y1, s0, t0, s1, t1, rgba);
            }
            // If no piece fell inside, the item is empty and the mesh drops it.
            mesh.End();
        }

        private void DrawSlider(Slider s, UiRect rect)
        {
            var tint = s.StateTint;
            float trackH = rect.Height * 0.32f;
            var track = new UiRect(rect.X, rect.Center.Y - trackH * 0.5f, rect.Width, trackH);
            float t = Mathx.Clamp(s.normalizedValue, 0f, 1f);
            mesh.Begin(atlas.White.Texture.Id);
            Pill(ToWindow(track), Rl(s.trackColor * tint));
            // The fill is at least as wide as the track is high, so its ends stay round: on a 200
            // × 20 slider at 0.01, a width of 2 becomes 6.4.
            if (t > 0f) Pill(ToWindow(track with { Width = MathF.Max(trackH, track.Width * t) }), Rl(s.fillColor * tint));
            mesh.End();
            // The knob's centre travels the full width, so at either end half the knob reaches
            // past the rect.
            var knob = new Vector2(rect.X + rect.Width * t, rect.Center.Y);
            DrawSprite(disc, knob, rect.Height * 0.9f, s.handleColor * tint);
        }

        /// <summary>
        /// Adds to the open item, so the caller must have called mesh.Begin; vertices added outside
        /// an item belong to none and are not drawn.
        /// </summary>
        private void Pill(Rectangle r, Color c) =>
            UiShapes.RoundedRect(mesh, r.X, r.Y, r.Width, r.Height, MathF.Min(r.Width, r.Height) * 0.5f, whiteU, whiteV, Pack(c));

        private void DrawToggle(Toggle tg, UiRect rect)
        {
            var tint = tg.StateTint;
            float side = MathF.Min(rect.Height, rect.Width);
            // A square at the left end, centred vertically: a 200 × 30 toggle gets a box of side
            // 30 and a check mark of 21.6.
            var box = new UiRect(rect.X, rect.Center.Y - side * 0.5f, side, side);
            var r = ToWindow(box);
            mesh.Begin(atlas.White.Texture.Id);
            UiShapes.RoundedRect(mesh, r.X, r.Y, r.Width, r.Height, MathF.Min(r.Width, r.Height) * 0.15f, whiteU, whiteV, Pack(Rl(tg.boxColor * tint)));
            mesh.End();
            if (tg.isOn) DrawSprite(check, box.Center, side * 0.72f, tg.checkColor * tint);
        }

        private void DrawJoystick(Joystick j, UiRect rect)
        {
            float d = MathF.Min(rect.Width, rect.Height);
            var c = rect.Center;
            DrawSprite(j.backgroundSprite ?? disc, c, d, j.backgroundColor * j.StateTint);
            // The ring accompanies the default disc and is left out when the joystick has its own
            // background. It is added before the handle so the handle covers it.
            if (j.backgroundSprite == null) DrawSprite(ring, c, d, j.handleColor.WithAlpha(j.handleColor.A * 0.6f));
            DrawSprite(j.handleSprite ?? disc, c + j.HandleOffset, d * j.handleSize, j.handleColor * j.StateTint);
        }

        // ---- text ----

        private void DrawText(Text t, UiRect rect, float subtreeScale)
        {
            if (string.IsNullOrEmpty(t.text)) return;
            var color = t.color * t.StateTint;
            if (color.A <= 0f) return;
            var font = t.bold ? bold : regular;
            float size = t.fontSize * subtreeScale * scale;
            if (size < 1f) return;
            var r = ToWindow(rect);
            // Without wrapping the width has no practical limit, so lines break at newlines alone.
            int lines = BreakLines(t.text, font, size, t.wrap ? r.Width : float.MaxValue);
            float lineH = font.LineHeight(size);
            float total = lines * lineH;
            // Reads the alignment as a 3 × 3 grid, row by row: 5 gives row 1, column 2, which is
            // middle right. The enum's order must keep to this.
            int row = (int)t.alignment / 3, col = (int)t.alignment % 3;
            float y = row == 0 ? r.Y : row == 1 ? r.Y + (r.Height - total) * 0.5f : r.Y + r.Height - total;
            var rc = Rl(color);
            // The shadow's alpha follows the text's, so both fade together; opaque text gives 140.
            uint shadowColor = Pack(new Color((byte)0, (byte)0, (byte)0, (byte)(rc.A * 0.55f)));
            uint textColor = Pack(rc);
            float off = MathF.Max(1f, size * 0.06f);
            for (int i = 0; i < lines; i++)
            {
                // A blank line adds no item but keeps its height, since y is worked out from i.
                if (lineEnd[i] <= lineStart[i]) continue;
                float x = col == 0 ? r.X : col == 1 ? r.X + (r.Width - lineWidth[i]) * 0.5f : r.X + r.Width - lineWidth[i];
                // Whole pixels keep a drift that rounds to the same place from changing the
                // vertices, so the line compares as unchanged.
                var pos = new Vector2(MathF.Round(x), MathF.Round(y + i * lineH));
                // One item per line, so a changed line leaves the others alone. The shadow goes in
                // first to lie under the letters.
                mesh.Begin(font.TextureId);
                if (t.shadow) font.Draw(mesh, t.text, lineStart[i], lineEnd[i], pos + new Vector2(off, off), size, shadowColor);
                font.Draw(mesh, t.text, lineStart[i], lineEnd[i], pos, size, textColor);
                mesh.End();
            }
        }

        /// <summary>Greedy breaks at spaces (and at newlines); a word longer than the width gets a line of its own.</summary>
        private int BreakLines(string s, UiFont font, float size, float maxWidth)
        {
            int count = 0, start = 0;
            // Equality is allowed so that text ending in a newline gets a last, empty line.
            while (start <= s.Length)
            {
                int end = start, lastSpace = -1;
                float w = 0f, wAtSpace = 0f;
                while (end < s.Length && s[end] != '\n')
                {
                    float a = font.Advance(s[end], size);
                    // The width is noted before the space is added, so a line cut here does not
                    // count it when aligned.
                    if (s[end] == ' ') { lastSpace = end; wAtSpace = w; }
                    // Demanding at least one character per line keeps the loop moving even when a
                    // single glyph is wider than the limit.
                    if (w + a > maxWidth && end > start)
                    {
                        // With glyphs 10 wide and a limit of 40, "ab cd" overflows at d, goes back
                        // to the space and yields "ab" with width 20.
                        if (lastSpace > start) { end = lastSpace; w = wAtSpace; }
                        break;
                    }
                    w += a;
                    end++;
                }
                Add(ref count, start, end, w);
                if (end >= s.Length) break;
                start = end + 1;
                // The newline or space at a break is swallowed; a break inside a long word resumes
                // at the very character that did not fit.
                if (s[end] != '\n' && s[end] != ' ') start = end;
            }
            return count;
        }

        private void Add(ref int count, int start, int end, float width)
        {
            // The arrays have equal lengths, so checking one is enough as long as they grow
            // together.
            if (count == lineStart.Length)
            {
                Array.Resize(ref lineStart, count * 2);
                Array.Resize(ref lineEnd, count * 2);
                Array.Resize(ref lineWidth, count * 2);
            }
            lineStart[count] = start;
            lineEnd[count] = end;
            lineWidth[count] = width;
            count++;
        }

        // ---- clipping ----

        private void PushClip(UiRect rect)
        {
            // Cut to the enclosing clip, so a nested list cannot draw outside its parent.
            var clip = clipDepth > 0 ? clipStack[clipDepth - 1].Intersect(rect) : rect;
            if (clipDepth == clipStack.Length) Array.Resize(ref clipStack, clipDepth * 2);
            clipStack[clipDepth++] = clip;
            ApplyClip(clip);
        }

        private void PopClip()
        {
            // A pop without a push is ignored; popping the last clip opens the mesh to the whole
            // window again.
            if (clipDepth == 0) return;
            clipDepth--;
            if (clipDepth > 0) ApplyClip(clipStack[clipDepth - 1]);
            else mesh.Clip = new PixelRect(0, 0, int.MaxValue, int.MaxValue);
        }

        private void ApplyClip(UiRect clip)
        {
            var r = ToWindow(clip);
            int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
            // UiMesh.Begin copies the clip into the item, so a change affects items begun
            // afterwards and not one already open.
            mesh.Clip = new PixelRect(x, y, x + (int)MathF.Ceiling(r.Width), y + (int)MathF.Ceiling(r.Height));
        }

        public void Dispose()
        {
            // The sprite textures were built on the atlas, so they go before it. The fonts need no
            // call of their own: their glyphs live in the atlas or in raylib's built-in font.
            Textures.Dispose();
            atlas.Dispose();
            Layer.Dispose();
        }
    }
}
