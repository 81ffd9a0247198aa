using AddonCourier.Desktop.Sdl;

namespace AddonCourier.Desktop.Devices;

/// <summary>
/// Shows a message that stops the program in a system message box as well, for a user who started
/// it from a file manager and sees no standard error. The box waits for its button; automated runs
/// set <see cref="SuppressVariable"/> to 1 so that nothing waits for a click.
/// </summary>
public static class StopMessageBox
{
    /// <summary>The environment variable that, set to 1, keeps the box from being shown.</summary>
    public const string SuppressVariable = "ADDONCOURIER_NO_MESSAGE_BOX";

    /// <summary>Shows <paramref name="message"/>; false when suppressed or when no box can be shown (no display).</summary>
    public static bool Show(string title, string message)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(message);
        return Environment.GetEnvironmentVariable(SuppressVariable) != "1" && SdlAdapter.ShowErrorBox(title, Wrap(message, LineLength));
    }

    // The box does not wrap by itself; a long path would run off the screen.
    private const int LineLength = 72;

    /// <summary>Breaks each line of <paramref name="text"/> at spaces so that none is longer than <paramref name="width"/> unless one word is.</summary>
    public static string Wrap(string text, int width)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new System.Text.StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > width)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }

                line.Append(line.Length > 0 ? " " : string.Empty).Append(word);
            }

            lines.Add(line.ToString());
        }

        return string.Join('\n', lines);
    }
}
