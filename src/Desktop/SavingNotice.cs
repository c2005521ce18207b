using LaserDuel.Engine.Storage;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LaserDuel.Desktop;

/// <summary>
/// The line drawn over every scene while this copy of the game saves nothing, so a player never
/// plays on believing the progress is kept.
/// </summary>
public sealed class SavingNotice
{
    const float TextPx = 26f, ReferenceHeight = 1080f, BandLines = 1.5f;
    readonly AtlasTextures _atlas;
    readonly TextCache _texts;

    SavingNotice(AtlasTextures atlas, TextCache texts, string text)
    {
        _atlas = atlas;
        _texts = texts;
        Text = text;
    }

    public string Text { get; }

    /// <summary>The notice for why saving is off; null while the game saves.</summary>
    public static SavingNotice For(SavingOff savingOff, AtlasTextures atlas, TextCache texts) =>
        Message(savingOff) is { } text ? new SavingNotice(atlas, texts, text) : null;

    public static string Message(SavingOff savingOff) => savingOff switch
    {
        SavingOff.InUse => "Saving is off: LaserDuel is already open on this save, so nothing done in this window is kept",
        SavingOff.NoPlace => "Saving is off: there is no home folder to keep progress in (set HOME, or start with --prefs)",
        _ => null,
    };

    /// <summary>A dark band along the top of the window with the line in it, shrunk to fit a narrow window.</summary>
    public void Draw(SpriteBatch batch, int width, int height)
    {
        int px = Math.Max(8, (int)MathF.Round(TextPx * height / ReferenceHeight));
        var font = _texts.Font(bold: false, px);
        float textWidth = font.MeasureString(Text).X, room = width * 0.96f;
        if (textWidth > room)
        {
            px = Math.Max(6, (int)(px * room / textWidth));
            font = _texts.Font(bold: false, px);
            textWidth = font.MeasureString(Text).X;
        }
        float band = font.LineHeight * BandLines;
        batch.Draw(_atlas.Plain, new Rectangle(0, 0, width, (int)MathF.Ceiling(band)), new Color(0, 0, 0, 200));
        batch.Draw(_atlas.Plain, new Rectangle(0, (int)MathF.Ceiling(band), width, Math.Max(1, px / 10)), new Color(255, 170, 40, 255));
        var at = new Vector2((width - textWidth) * 0.5f, (band - font.LineHeight) * 0.5f);
        font.DrawText(batch, Text, at, new Color(255, 214, 140, 255));
    }
}
