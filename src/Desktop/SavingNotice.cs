using LaserDuel.Engine.Storage;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LaserDuel.Desktop;

/// <summary>
/// The line drawn over every scene while this copy of the game saves nothing, with the reason, so a
/// player never plays on believing the progress is kept. It follows the store: it comes when writes
/// start to fail and goes when one succeeds again.
/// </summary>
public sealed class SavingNotice
{
    const float TextPx = 26f, ReferenceHeight = 1080f, BandLines = 1.5f;
    readonly AtlasTextures _atlas;
    readonly TextCache _texts;
    readonly PreferenceStore _store;

    public SavingNotice(PreferenceStore store, AtlasTextures atlas, TextCache texts)
    {
        _store = store;
        _atlas = atlas;
        _texts = texts;
    }

    /// <summary>What the band says for why saving is off; null while the game saves.</summary>
    public static string Message(SavingOff savingOff) => savingOff switch
    {
        SavingOff.No => null,
        SavingOff.InUse => "Saving is off: LaserDuel is already open on this save",
        SavingOff.NoPlace => "Saving is off: there is no home folder to keep progress in",
        SavingOff.Refused => "Saving is off: the save folder does not allow writing",
        SavingOff.DiskFull => "Saving is off: the disk is full",
        SavingOff.NotAFile => "Saving is off: something that is not a file stands where the save goes",
        SavingOff.LockUnusable => "Saving is off: the save's lock file cannot be used",
        SavingOff.Unreadable => "Saving is off: the save cannot be read, so it is left as it is",
        SavingOff.NewerVersion => "Saving is off: the save comes from a newer LaserDuel",
        _ => "Saving is off: the save cannot be written",
    };

    /// <summary>
    /// A dark tab at the top middle of the window with the line in it, underlined in amber: clear of
    /// the back buttons and money boxes in the corners, shrunk to fit a narrow window.
    /// </summary>
    public void Draw(SpriteBatch batch, int width, int height)
    {
        if (Message(_store.SavingOff) is not { } text) return;
        int px = Math.Max(8, (int)MathF.Round(TextPx * height / ReferenceHeight));
        var font = _texts.Font(bold: false, px);
        float textWidth = font.MeasureString(text).X, room = width * 0.9f;
        if (textWidth > room)
        {
            px = Math.Max(6, (int)(px * room / textWidth));
            font = _texts.Font(bold: false, px);
            textWidth = font.MeasureString(text).X;
        }
        int tall = (int)MathF.Ceiling(font.LineHeight * BandLines), pad = (int)MathF.Ceiling(font.LineHeight);
        int wide = (int)MathF.Ceiling(textWidth) + 2 * pad, left = (width - wide) / 2, rule = Math.Max(2, px / 10);
        batch.Draw(_atlas.Plain, new Rectangle(left, 0, wide, tall), new Color(0, 0, 0, 210));
        batch.Draw(_atlas.Plain, new Rectangle(left, tall, wide, rule), new Color(255, 170, 40, 255));
        font.DrawText(batch, text, new Vector2(left + pad, (tall - font.LineHeight) * 0.5f), new Color(255, 214, 140, 255));
    }
}
