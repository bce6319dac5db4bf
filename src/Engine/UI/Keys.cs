namespace MiniGameHub.Engine;

/// <summary>The keys the game listens to. A backend samples them; QA scripts and tests press them by name.</summary>
public enum Key
{
    None = 0,
    Escape,
    Enter,
    Space,
    F3,
    F11,
    M,
    Q,
    B,
}

/// <summary>Modifier keys held with a press.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Ctrl = 1,
    Alt = 2,
    Shift = 4,
}

/// <summary>What a host reports of the keyboard for one frame: the keys that went down, and the modifiers held.</summary>
public struct KeySample
{
    /// <summary>One bit per <see cref="Key"/> (bit <c>1 &lt;&lt; (int)key</c>) that went down this frame.</summary>
    public uint Pressed;
    public KeyModifiers Modifiers;

    public readonly bool IsEmpty => Pressed == 0;
    public readonly bool Has(Key key) => key != Key.None && (Pressed & (1u << (int)key)) != 0;

    public static KeySample Of(Key key, KeyModifiers modifiers = KeyModifiers.None) =>
        new() { Pressed = key == Key.None ? 0 : 1u << (int)key, Modifiers = modifiers };

    public void Add(Key key) { if (key != Key.None) Pressed |= 1u << (int)key; }

    /// <summary>Parses "Escape", "F3", "Space", "Ctrl+Q", "Alt+Enter" (case-insensitive; "Esc" and "Return" too).</summary>
    public static bool TryParse(string text, out KeySample sample)
    {
        sample = default;
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split('+');
        for (int i = 0; i < parts.Length - 1; i++)
        {
            switch (parts[i].ToLowerInvariant())
            {
                case "ctrl": case "control": sample.Modifiers |= KeyModifiers.Ctrl; break;
                case "alt": sample.Modifiers |= KeyModifiers.Alt; break;
                case "shift": sample.Modifiers |= KeyModifiers.Shift; break;
                default: return false;
            }
        }
        var key = parts[^1].ToLowerInvariant() switch
        {
            "escape" or "esc" => Key.Escape,
            "enter" or "return" => Key.Enter,
            "space" => Key.Space,
            "f3" => Key.F3,
            "f11" => Key.F11,
            "m" => Key.M,
            "q" => Key.Q,
            "b" => Key.B,
            _ => Key.None,
        };
        if (key == Key.None) return false;
        sample.Add(key);
        return true;
    }

    /// <summary>The last key of <see cref="Key"/>: every key lies from <see cref="Key.Escape"/> to it.</summary>
    public const Key LastKey = Key.B;

    /// <summary>The key with this sample's modifiers as <see cref="TryParse"/> reads it back ("Ctrl+Shift+B").</summary>
    public readonly string Name(Key key)
    {
        var name = new System.Text.StringBuilder();
        if ((Modifiers & KeyModifiers.Ctrl) != 0) name.Append("Ctrl+");
        if ((Modifiers & KeyModifiers.Alt) != 0) name.Append("Alt+");
        if ((Modifiers & KeyModifiers.Shift) != 0) name.Append("Shift+");
        return name.Append(key.ToString()).ToString();
    }

    public static string Names => "Escape, Enter, Space, F3, F11, M, Q, B, with Ctrl+, Alt+ or Shift+ in front";
}

/// <summary>A backend that reads the keyboard (the window does; headless there is none).</summary>
public interface IKeyboardSource
{
    /// <summary>The keys pressed since the last call, read on the game's thread before its frame.</summary>
    KeySample PollKeys();
}
