namespace Quillmarsh.Desktop.Drawing;

/// <summary>
/// Whether the drawing keeps what it worked out for things that did not change (the lit colours of what
/// moves, the glyph quads of unchanged labels and captions, the outlines of interface shapes). On unless
/// QUILLMARSH_FRESH_GEOMETRY=1, which works everything out afresh each frame: the suite draws the same
/// battle both ways and checks that the frames are the same to the byte.
/// </summary>
internal static class KeptGeometry
{
    public static readonly bool On = Environment.GetEnvironmentVariable("QUILLMARSH_FRESH_GEOMETRY") != "1";
}
