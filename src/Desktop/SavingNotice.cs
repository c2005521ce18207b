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
    readonly string _text;

    SavingNotice(AtlasTextures atlas, TextCache texts, string text)
    {
        _atlas = atlas;
        _texts = texts;
        _text = text;
    }

    /// <summary>The notice for why saving is off; null while the game saves.</summary>
    public static SavingNotice For(SavingOff savingOff, AtlasTextures atlas, TextCache texts) =>
        Message(savingOff) is { } text ? new SavingNotice(atlas, texts, text) : null;

    static string Message(SavingOff savingOff) => savingOff switch
    {
        SavingOff.InUse => "Saving is off: LaserDuel is already open on this save",
        SavingOff.NoPlace => "Saving is off: there is no home folder to keep progress in",
        _ => null,
    };

    /// <summary>
    /// A dark tab at the top middle of the window with the line in it, underlined in amber: clear of
    /// the back buttons and money boxes in the corners, shrunk to fit a narrow window.
    /// </summary>
    public void Draw(SpriteBatch batch, int width, int height)
    {
        int px = Math.Max(8, (int)MathF.Round(TextPx * height / ReferenceHeight));
        var font = _texts.Font(bold: false, px);
        float textWidth = font.MeasureString(_text).X, room = width * 0.9f;
        if (textWidth > room)
        {
            px = Math.Max(6, (int)(px * room / textWidth));
            font = _texts.Font(bold: false, px);
            textWidth = font.MeasureString(_text).X;
        }
        int tall = (int)MathF.Ceiling(font.LineHeight * BandLines), pad = (int)MathF.Ceiling(font.LineHeight);
        int wide = (int)MathF.Ceiling(textWidth) + 2 * pad, left = (width - wide) / 2, rule = Math.Max(2, px / 10);
        batch.Draw(_atlas.Plain, new Rectangle(left, 0, wide, tall), new Color(0, 0, 0, 210));
        batch.Draw(_atlas.Plain, new Rectangle(left, tall, wide, rule), new Color(255, 170, 40, 255));
        font.DrawText(batch, _text, new Vector2(left + pad, (tall - font.LineHeight) * 0.5f), new Color(255, 214, 140, 255));
    }
}
