/*
 * Formats the assembly's version as three numbers, for this label and for any caller of the static
 * AppVersion.
 */
using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>"Ver. " and the game's version, wherever it is shown.</summary>
public sealed class VersionLabel : Label
{
    public VersionLabel(Widget parent, string name, float x, float y, float w, float h) : base(parent, name, x, y, w, h)
    {
        FontSize = 24f;
        Color = Palette.TextDim;
        Align = TextAlign.Left;
        Text = "Ver. " + AppVersion;
    }

    public static string AppVersion
    {
        get
        {
            var v = typeof(VersionLabel).Assembly.GetName().Version;
            // Build is -1 when the version has only two parts, so 2.5 comes out as 2.5.0.
            return v == null ? "1.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
        }
    }
}
