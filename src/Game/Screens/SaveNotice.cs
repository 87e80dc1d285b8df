using System.Text;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Screens;

/// <summary>
/// Tells the player once, on a card over the screen, that progress cannot be saved and where: the settings
/// file is a directory or no file at all, the folder cannot be written, a save failed. Without it the player
/// would only learn at the next start that the levels they won are locked again.
/// </summary>
public sealed class SaveNotice : Component
{
    /// <summary>Characters on one line of the card's text; the path is broken after a '/' where it can be.</summary>
    public const int LineLength = 34;

    /// <summary>Lines of the problem the card holds under its heading, between its title and its button.</summary>
    public const int MaxProblemLines = 5;

    public Node? noticePanel;
    private UiText? noticeText;
    private bool told;

    protected override void Awake()
    {
        noticePanel = Node.Find("SaveNotice");
        noticeText = noticePanel?.Find("Text")?.GetComponent<UiText>();
    }

    protected override void Update()
    {
        if (told)
        {
            return;
        }
        var problem = Engine.Settings.SaveProblem;
        if (problem is null)
        {
            return;
        }
        told = true;
        if (noticeText is not null)
        {
            noticeText.Text = "Progress cannot be saved:\n" + Fit(problem, LineLength, MaxProblemLines);
        }
        // The store has logged the problem already; the card is for the player.
        noticePanel?.SetActive(true);
    }

    public void Close() => noticePanel?.SetActive(false);

    /// <summary>
    /// <see cref="Wrap"/>, and when that takes more than <paramref name="maxLines"/> lines (a deep data directory),
    /// the middle of the text gives way to "...": the start of the path, the file and the reason stay.
    /// </summary>
    public static string Fit(string text, int width, int maxLines)
    {
        var wrapped = Wrap(text, width);
        for (var keep = (width * maxLines) - 3; keep > 0 && LineCount(wrapped) > maxLines; keep--)
        {
            var head = keep / 3;
            wrapped = Wrap(string.Concat(text.AsSpan(0, head), "...", text.AsSpan(text.Length - (keep - head))), width);
        }
        return wrapped;
    }

    private static int LineCount(string text)
    {
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
            }
        }
        return lines;
    }

    /// <summary>Breaks a text into lines of at most <paramref name="width"/> characters, after a '/' or a space where there is one.</summary>
    public static string Wrap(string text, int width)
    {
        var sb = new StringBuilder(text.Length + 8);
        var start = 0;
        while (text.Length - start > width)
        {
            var cut = -1;
            for (var i = start + width; i > start + width / 2; i--)
            {
                if (text[i - 1] is '/' or ' ')
                {
                    cut = i;
                    break;
                }
            }
            if (cut < 0)
            {
                cut = start + width;
            }
            sb.Append(text, start, cut - start).Append('\n');
            start = cut;
            while (start < text.Length && text[start] == ' ')
            {
                start++;
            }
        }
        sb.Append(text, start, text.Length - start);
        return sb.ToString();
    }
}
