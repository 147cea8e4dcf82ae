/*
 * Records draw calls as a flat list of commands, kept in call order, for a renderer to read back
 * through Commands. The static Gui class forwards to the current engine's list, so it needs a
 * running engine. Clear empties the list for reuse.
 */
namespace Football.Platform;

/// <summary>The drawing pass's commands of this frame, in top-left pixel coordinates.</summary>
public sealed class GuiCommands
{
    public enum Kind { Texture, Text, Rect }
    /// <summary>
    /// Kind decides which fields are filled: Texture and Color for a texture, Text, FontSize, Color
    /// and Align for text, only Color for a rectangle. Rect is set for all three.
    /// </summary>
    public struct Command
    {
        public Kind Kind;
        public Rect Rect;
        public Texture2D Texture;
        public Color Color;
        public string Text;
        public float FontSize;
        public TextAlign Align;
    }

    Command[] commands = new Command[64];
    public int Count { get; private set; }
    /// <summary>
    /// A view of the live array: read it before the next Clear or Add.
    /// </summary>
    public ReadOnlySpan<Command> Commands => commands.AsSpan(0, Count);

    /// <summary>
    /// Keeps the grown array, so later frames of similar size allocate nothing here.
    /// </summary>
    internal void Clear() => Count = 0;

    void Add(in Command c)
    {
        // Doubles when full: the 65th command grows 64 slots to 128.
        if (Count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[Count++] = c;
    }

    public void DrawTexture(Rect topLeftRect, Texture2D tex, Color? tint = null)
        => Add(new Command { Kind = Kind.Texture, Rect = topLeftRect, Texture = tex, Color = tint ?? Color.White });

    public void DrawRect(Rect topLeftRect, Color c) => Add(new Command { Kind = Kind.Rect, Rect = topLeftRect, Color = c });

    public void Label(Rect topLeftRect, string text, float fontSize, Color c, TextAlign align = TextAlign.Left)
        => Add(new Command { Kind = Kind.Text, Rect = topLeftRect, Text = text, FontSize = fontSize, Color = c, Align = align });
}

public static class Gui
{
    public static void DrawTexture(Rect topLeftRect, Texture2D tex) => Engine.Current.Gui.DrawTexture(topLeftRect, tex);
    public static void DrawTexture(Rect topLeftRect, Texture2D tex, Color tint) => Engine.Current.Gui.DrawTexture(topLeftRect, tex, tint);
    public static void DrawRect(Rect topLeftRect, Color c) => Engine.Current.Gui.DrawRect(topLeftRect, c);
    public static void Label(Rect topLeftRect, string text, float size, Color c) => Engine.Current.Gui.Label(topLeftRect, text, size, c);
}
