/*
 * Turns each active canvas's widget tree into Batch2D calls, in screen pixels. DrawCanvases stores
 * one canvas's scale and offset in shared fields, then DrawChildren and DrawWidget call each other
 * down the tree, passing position, scale and alpha as arguments in canvas units. DrawWidget picks
 * a painter by widget type, and a label goes to the TextRenderer. Batch transform and scissor are
 * changed on the way down and put back before a widget returns, so siblings never inherit them.
 * DrawBackground stands apart and has to be called first, as it fills the whole window.
 */
using Microsoft.Xna.Framework;
using Quillmarsh.Platform;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Quillmarsh.Desktop.Drawing;

/// <summary>
/// Draws the interface trees: every canvas in its sort order, each depth-first (a parent before its
/// children, later siblings over earlier), letterboxed into the window. Rectangles are worked out on
/// the way down instead of asking each widget for its canvas rectangle, which would walk the ancestors
/// again for every widget.
/// </summary>
public sealed class UiRenderer
{
    private readonly Batch2D batch;
    private readonly TextRenderer text;
    /// <summary>
    /// Screen pixels per canvas unit, and below it the canvas origin on screen. Both are
    /// overwritten for each canvas, so DrawWidget may only run inside that canvas's walk.
    /// </summary>
    private float s;
    private Vector2 off;

    /// <summary>
    /// Restarts with each DrawCanvases call. It counts widgets that pass the active and alpha
    /// tests, even those a scissor then cuts away entirely.
    /// </summary>
    public int WidgetsDrawn { get; private set; }

    /// <summary>The unit kinds' pictures, drawn in every unit badge; without them a badge is a plain disc.</summary>
    public UnitPortraits? Portraits { get; set; }

    public UiRenderer(Batch2D batch, TextRenderer text)
    {
        this.batch = batch;
        this.text = text;
    }

    public static readonly Rgba Navy = Rgba.Hex("#1B2333");
    public static readonly Rgba Slate = Rgba.Hex("#2C3950");
    public static readonly Rgba LetterboxNavy = Rgba.Hex("#10151F");

    /// <summary>The window behind everything: darker bars outside the canvas, navy fading to slate inside.</summary>
    public void DrawBackground(int screenW, int screenH)
    {
        // The smaller ratio makes the whole canvas fit: with ratios of 1.5 across and 1.2 down, k
        // is 1.2 and the spare width is split into two side bars.
        float k = MathF.Min(screenW / Canvas.ReferenceWidth, screenH / Canvas.ReferenceHeight);
        float w = Canvas.ReferenceWidth * k, h = Canvas.ReferenceHeight * k;
        float x = (screenW - w) / 2f, y = (screenH - h) / 2f;
        batch.Rect(0, 0, screenW, screenH, Batch2D.Pm(LetterboxNavy));
        // The two gradients meet at 55% of the height and share the same blended colour there.
        // Change the blend in both calls, or a visible seam appears.
        batch.VerticalGradient(x, y, w, h * 0.55f, Batch2D.Pm(Navy), Batch2D.Pm(Rgba.Lerp(Navy, Slate, 0.55f)));
        batch.VerticalGradient(x, y + h * 0.55f, w, h * 0.45f, Batch2D.Pm(Rgba.Lerp(Navy, Slate, 0.55f)), Batch2D.Pm(Slate));
    }

    public void DrawCanvases(World world, int screenW, int screenH)
    {
        WidgetsDrawn = 0;
        var canvases = world.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.ActiveInHierarchy) continue;
            // The window size is handed over before ScaleFactor and Offset are read, so keep this
            // order.
            canvas.ScreenWidth = screenW;
            canvas.ScreenHeight = screenH;
            s = canvas.ScaleFactor;
            var o = canvas.Offset;
            off = new Vector2(o.X, o.Y);
            float alpha = canvas.Alpha;
            if (alpha <= 0.001f) continue;
            DrawChildren(canvas, 0, 0, canvas.Scale, alpha);
        }
    }

    private void DrawChildren(Widget parent, float px, float py, float pk, float alpha)
    {
        int n = parent.ChildCount;
        // A child that is not a Widget is passed over together with everything below it.
        for (int i = 0; i < n; i++)
            if (parent.GetChild(i) is Widget w) DrawWidget(w, px, py, pk, alpha);
    }

    private void DrawWidget(Widget w, float px, float py, float pk, float parentAlpha)
    {
        if (!w.ActiveSelf) return;
        float alpha = parentAlpha * w.Alpha;
        // Alpha multiplies down the tree, so returning here also hides all descendants, whatever
        // their own alpha.
        if (alpha <= 0.001f) return;
        float k = pk * w.Scale;
        float ww = w.Width * k, hh = w.Height * k;
        // Scaling is about the pivot: the pivot is placed with the parent's scale, then the corner
        // is stepped back by the scaled size. With X 100, Width 50, pivot 0.5, pk 1 and Scale 2,
        // the pivot lies at 125 and the widget spans 75 to 175.
        float cx = px + (w.X + w.Width * w.Pivot.X) * pk, cy = py + (w.Y + w.Height * w.Pivot.Y) * pk;
        float x = cx - ww * w.Pivot.X, y = cy - hh * w.Pivot.Y;
        float sx = off.X + x * s, sy = off.Y + y * s, sw = ww * s, sh = hh * s;
        // Pixels per unit of the widget's own measures, used for corner radii, borders, shadows
        // and press depth.
        float u = k * s;
        WidgetsDrawn++;

        // Kept until after the children are drawn, so a pressed button's caption and icons shrink
        // and sink with its face.
        var saved = batch.Transform;
        switch (w)
        {
            case Button b:
                // Drawn before the press transform is pushed, so the base stays put while the face
                // moves onto it.
                DrawButtonBase(b, sx, sy, sw, sh, u, alpha);
                if (b.IsPressed)
                    batch.PushScaleAbout(new Vector2(sx + sw / 2f, sy + sh / 2f), 0.95f, new Vector2(0, b.PressDepth * u));
                DrawImageFace(b, sx, sy, sw, sh, u, alpha, isButton: true);
                break;
            case Slider sl:
                DrawSlider(sl, sx, sy, sw, sh, u, alpha);
                break;
            case Toggle t:
                DrawToggle(t, sx, sy, sw, sh, u, alpha);
                break;
            // The guard itself does the drawing. When Portraits is missing or DrawBadge returns
            // false, matching carries on with the cases below.
            case Quillmarsh.Presentation.UnitBadge badge when Portraits != null && Portraits.DrawBadge(batch, badge, sx, sy, sw, sh, u, alpha, badge.Enabled):
                break;
            case Image img:
                DrawImageFace(img, sx, sy, sw, sh, u, alpha, isButton: false);
                break;
            case Label label:
                text.DrawLabel(batch, label, new Vector2(sx, sy), s, k, alpha);
                break;
        }

        if (w.ChildCount > 0)
        {
            Rectangle? savedScissor = null;
            bool clip = w.ClipChildren;
            if (clip)
            {
                savedScissor = batch.CurrentScissor;
                // Corners go through the batch transform because the scissor must follow a pressed
                // ancestor's shrink as well.
                var a = batch.Apply(new Vector2(sx, sy));
                var z = batch.Apply(new Vector2(sx + sw, sy + sh));
                var r = new Rectangle((int)MathF.Floor(a.X), (int)MathF.Floor(a.Y), (int)MathF.Ceiling(z.X - a.X), (int)MathF.Ceiling(z.Y - a.Y));
                // Intersecting with the outer scissor means a nested clip can only narrow the
                // visible area.
                if (savedScissor is { } outer) r = Rectangle.Intersect(r, outer);
                batch.SetScissor(r);
            }
            DrawChildren(w, x, y, k, alpha);
            if (clip) batch.SetScissor(savedScissor);
        }
        batch.Transform = saved;
    }

    private static Rgba Greyed(Rgba c)
    {
        float l = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
        // Squeezes brightness into 0.12 to 0.72, so disabled black still shows and disabled white
        // is dulled. Blue gets 5% more for a cool tint.
        l = l * 0.6f + 0.12f;
        return new Rgba(l, l, l * 1.05f, c.A);
    }

    private static Rgba Shade(Rgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private void DrawShadow(float sx, float sy, float sw, float sh, float r, float shadow, float u, float alpha)
    {
        if (shadow <= 0) return;
        // With shadow 4 and u 1 the blur is 8.4: the shape reaches 2.1 past each side, starts
        // about 1.1 below the top and ends about 5.3 below the bottom.
        float blur = shadow * u * 1.6f + 2f;
        batch.SoftRoundedRect(sx - blur * 0.25f, sy + shadow * u * 0.6f - blur * 0.15f, sw + blur * 0.5f, sh + blur * 0.5f, r + blur * 0.3f, blur,
            Batch2D.Pm(0.02f, 0.03f, 0.06f, 0.38f * alpha));
    }

    private void DrawButtonBase(Button b, float sx, float sy, float sw, float sh, float u, float alpha)
    {
        var col = b.Enabled && b.Interactable ? b.Color : Greyed(b.Color);
        // Tests the button's own colour, not the greyed one, so a white icon-only button stays
        // without a base when disabled too.
        if (col.A <= 0.001f || b.Color == Rgba.White && b.Icon != null) return;
        float r = b.IsCircle ? MathF.Min(sw, sh) / 2f : b.CornerRadius * u;
        float depth = b.PressDepth * u;
        DrawShadow(sx, sy + depth, sw, sh, r, b.Shadow, u, alpha * col.A);
        // the darker bottom edge the face sinks onto
        batch.FillRoundedRect(sx, sy + depth, sw, sh, r, Batch2D.Pm(Shade(col, 0.62f), alpha));
    }

    private void DrawImageFace(Image img, float sx, float sy, float sw, float sh, float u, float alpha, bool isButton)
    {
        bool enabled = img.Enabled && (img is not Button b || b.Interactable);
        var col = enabled ? img.Color : Greyed(img.Color);
        // Capped at half the shorter side: a radius of 40 on a 100 by 60 box becomes 30.
        float r = img.IsCircle ? MathF.Min(sw, sh) / 2f : MathF.Min(img.CornerRadius * u, MathF.Min(sw, sh) / 2f);
        // an icon image left at the plain white default has no face of its own, only the icon
        bool face = col.A > 0.001f && !(img.Icon != null && img.Color == Rgba.White);
        if (face)
        {
            // A button's shadow was already laid down by DrawButtonBase; a second one here would
            // darken it.
            if (!isButton) DrawShadow(sx, sy, sw, sh, r, img.Shadow, u, alpha * col.A);
            float fill = Math.Clamp(img.Fill, 0f, 1f);
            if (fill < 1f)
            {
                if (img.FillBackground.A > 0) batch.FillRoundedRect(sx, sy, sw, sh, r, Batch2D.Pm(img.FillBackground, alpha));
                float fw = sw * fill;
                // The radius shrinks with the filled part: 5% of a 200 pixel bar is 10 wide, so
                // its corners are at most 5.
                if (fw > 0.5f) batch.FillRoundedRect(sx, sy, fw, sh, MathF.Min(r, fw / 2f), Batch2D.Pm(col, alpha));
            }
            else if (img.IsCircle) batch.FillCircle(new Vector2(sx + sw / 2f, sy + sh / 2f), r, Batch2D.Pm(col, alpha));
            else batch.FillRoundedRect(sx, sy, sw, sh, r, Batch2D.Pm(col, alpha));
            if (isButton && img.Color.A > 0.001f)
            {
                // a faint highlight along the top keeps a flat face from looking like a hole
                batch.FillRoundedRect(sx + r * 0.3f, sy + 2f * u, sw - r * 0.6f, MathF.Max(1f, sh * 0.08f), MathF.Min(r, sh * 0.04f),
                    Batch2D.Pm(1f, 1f, 1f, 0.10f * alpha * col.A));
            }
        }
        if (img.BorderWidth > 0 && img.BorderColor.A > 0)
        {
            // The circle's stroke radius is pulled in by half the border: radius 20 with a 4 pixel
            // border passes 18.
            if (img.IsCircle) batch.StrokeCircle(new Vector2(sx + sw / 2f, sy + sh / 2f), r - img.BorderWidth * u / 2f, img.BorderWidth * u, Batch2D.Pm(img.BorderColor, alpha));
            else batch.StrokeRoundedRect(sx, sy, sw, sh, r, img.BorderWidth * u, Batch2D.Pm(img.BorderColor, alpha));
        }
        if (img.Icon != null)
        {
            var ic = enabled ? img.IconColor : Greyed(img.IconColor);
            // On a button or circle with a face the icon keeps the middle 68%, from 16 to 84 on a
            // 100 pixel side. Otherwise it takes the full box.
            float inset = face && (img.IsCircle || isButton) ? 0.16f : 0f;
            Icons.Draw(batch, img.Icon, sx + sw * inset, sy + sh * inset, sw * (1 - 2 * inset), sh * (1 - 2 * inset), Batch2D.Pm(ic, alpha));
        }
    }

    private void DrawSlider(Slider sl, float sx, float sy, float sw, float sh, float u, float alpha)
    {
        float trackH = MathF.Max(4f, sh * 0.42f);
        float ty = sy + (sh - trackH) / 2f;
        float r = trackH / 2f;
        // White counts as "no colour chosen" and is replaced by slate.
        var track = sl.Color == Rgba.White ? UiRenderer.Slate : sl.Color;
        if (!sl.Enabled) track = Greyed(track);
        batch.FillRoundedRect(sx, ty, sw, trackH, r, Batch2D.Pm(track, alpha));
        float t = Math.Clamp(sl.Normalized, 0f, 1f);
        float knobR = sh * 0.48f;
        // The knob's centre stays one knob radius from either end. On a 200 by 50 slider that is
        // 24 to 176, so the fill, which ends under the knob's centre, is 24 wide even at zero.
        float kx = sx + knobR + (sw - 2 * knobR) * t;
        float fw = kx - sx;
        var fillCol = sl.Enabled ? sl.FillColor : Greyed(sl.FillColor);
        if (fw > 0.5f) batch.FillRoundedRect(sx, ty, fw, trackH, MathF.Min(r, fw / 2f), Batch2D.Pm(fillCol, alpha));
        if (sl.BorderWidth > 0 && sl.BorderColor.A > 0)
            batch.StrokeRoundedRect(sx, ty, sw, trackH, r, sl.BorderWidth * u, Batch2D.Pm(sl.BorderColor, alpha));
        var kc = new Vector2(kx, sy + sh / 2f);
        batch.FillCircle(kc + new Vector2(0, knobR * 0.12f), knobR * 1.05f, Batch2D.Pm(0, 0, 0, 0.3f * alpha));
        batch.FillCircle(kc, knobR, Batch2D.Pm(Rgba.Hex("#F1F4F9"), alpha));
        batch.FillCircle(kc, knobR * 0.38f, Batch2D.Pm(fillCol, alpha));
    }

    private void DrawToggle(Toggle t, float sx, float sy, float sw, float sh, float u, float alpha)
    {
        var col = t.IsOn ? t.OnColor : t.OffColor;
        if (!t.Enabled) col = Greyed(col);
        float r = sh / 2f;
        DrawShadow(sx, sy, sw, sh, r, t.Shadow, u, alpha);
        batch.FillRoundedRect(sx, sy, sw, sh, r, Batch2D.Pm(col, alpha));
        if (t.BorderWidth > 0 && t.BorderColor.A > 0)
            batch.StrokeRoundedRect(sx, sy, sw, sh, r, t.BorderWidth * u, Batch2D.Pm(t.BorderColor, alpha));
        float knobR = sh * 0.40f;
        // The knob sits at the centre of an end cap. At height 40 the cap radius is 20 and the
        // knob's 16, leaving a 4 pixel rim.
        float kx = t.IsOn ? sx + sw - r : sx + r;
        var kc = new Vector2(kx, sy + sh / 2f);
        batch.FillCircle(kc + new Vector2(0, knobR * 0.12f), knobR * 1.04f, Batch2D.Pm(0, 0, 0, 0.25f * alpha));
        batch.FillCircle(kc, knobR, Batch2D.Pm(Rgba.Hex("#F1F4F9"), alpha));
        // The icon's half side is 0.7 of the knob radius, putting its corners at about 0.99 of it,
        // just within the disc.
        if (t.Icon != null)
            Icons.Draw(batch, t.Icon, kc.X - knobR * 0.7f, kc.Y - knobR * 0.7f, knobR * 1.4f, knobR * 1.4f, Batch2D.Pm(t.IconColor, alpha));
    }
}
