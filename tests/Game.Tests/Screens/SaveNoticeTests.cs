/*
 * Drives the save-failure card from both ends: a real FileSettingsStore is given a path it cannot
 * write, and the text and visibility of Canvas/SaveNotice are read through GameHarness. A failure
 * may exist before the game starts or come from a later save, and each route has its test. The
 * remaining tests check the card's text limits, once through the whole game with very long paths
 * and once by calling SaveNotice.Wrap directly. Every store works under one temporary directory,
 * which Dispose removes.
 */
using Cubefall.Game.Screens;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Storage;

namespace Cubefall.Game.Tests.Screens;

/// <summary>The card that tells the player, once, that progress cannot be saved and where.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share this
    /// directory.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("cubefall-notice").FullName;

    /// <summary>
    /// Directory.Delete throws when the path is missing or is a file, so a test that replaces the
    /// directory must put one back before it ends.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ASettingsPathThatIsADirectoryIsToldOnceWithWhereAndThePlayerCanGoOn()
    {
        // A directory under the settings file's own name makes the store's path unusable before
        // the game starts.
        Directory.CreateDirectory(Path.Combine(_dir, FileSettingsStore.FileName));
        var store = new FileSettingsStore(_dir, new Log());
        using var h = new GameHarness(ScreenContent.Path, store);

        Assert.True(h.Visible("Canvas/SaveNotice"));
        var text = h.Text("Canvas/SaveNotice/Text");
        Assert.Contains("Progress cannot be saved", text, StringComparison.Ordinal);
        Assert.Contains("settings.json", text, StringComparison.Ordinal);
        // Line breaks are removed from both sides because wrapping may put one anywhere. Only the
        // first 20 characters are compared, as the card may shorten what follows.
        Assert.Contains(store.SaveProblem!.Replace("\n", "", StringComparison.Ordinal)[..20], text.Replace("\n", "", StringComparison.Ordinal), StringComparison.Ordinal);
        // It covers the start button until it is closed.
        Assert.False(h.Host.Engine.Input.CanClick("Canvas/StarPanel/StartBtn"));

        h.Click("Canvas/SaveNotice/CloseBtn");
        h.Host.Step(GameHarness.Frame);
        Assert.False(h.Visible("Canvas/SaveNotice"));
        h.Click("Canvas/StarPanel/StartBtn");
        h.Host.Run(1f);
        Assert.True(h.Visible("Canvas/GamePanel"));
        Assert.False(h.Visible("Canvas/SaveNotice"));
    }

    [Fact]
    public void ASaveThatFailsLaterIsToldTooAndAWorkingStoreShowsNothing()
    {
        var store = new FileSettingsStore(_dir, new Log());
        using var h = new GameHarness(ScreenContent.Path, store);
        Assert.False(h.Visible("Canvas/SaveNotice"));

        // The data directory is swapped for a file: the next save cannot write. Saves of the start-up land first.
        store.Flush();
        Directory.Delete(_dir, recursive: true);
        File.WriteAllText(_dir, "");
        // Level 1 won: the unlock of level 2 is saved at once, and fails.
        DataSave.SetMaxLeve(2);
        store.Flush();
        Assert.NotNull(store.SaveProblem);
        // The card reacts to the failed save in a frame, not inside the save itself.
        h.Host.Step(GameHarness.Frame);
        // Puts a directory back in place of the file, so that Dispose can delete it.
        File.Delete(_dir);
        Directory.CreateDirectory(_dir);

        Assert.True(h.Visible("Canvas/SaveNotice"));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, true)]
    [InlineData(40, true)]
    public void ALongDataDirectoryStillFitsTheCardWithItsStartTheFileAndTheReason(int depth, bool shortened)
    {
        var dir = _dir;
        for (var i = 0; i < depth; i++)
        {
            // Each level adds a separator and 60 letters: depth 4 adds 244 characters, depth 40
            // adds 2440. The letters start again at 'a' after 26 levels.
            dir = Path.Combine(dir, new string((char)('a' + (i % 26)), 60));
        }
        Directory.CreateDirectory(Path.Combine(dir, FileSettingsStore.FileName));
        var store = new FileSettingsStore(dir, new Log());
        using var h = new GameHarness(ScreenContent.Path, store);

        Assert.True(h.Visible("Canvas/SaveNotice"));
        var lines = h.Text("Canvas/SaveNotice/Text").Split('\n');
        // The card holds the heading and this many lines of the problem between its title and its button.
        Assert.InRange(lines.Length, 2, 1 + SaveNotice.MaxProblemLines);
        Assert.All(lines, line => Assert.True(line.Length <= SaveNotice.LineLength, line));
        // The heading in lines[0] is left out, and spaces are dropped on both sides so that the
        // places where lines were broken do not matter.
        var shown = string.Concat(lines[1..]).Replace(" ", "", StringComparison.Ordinal);
        var problem = store.SaveProblem!.Replace(" ", "", StringComparison.Ordinal);
        Assert.StartsWith(problem[..12], shown, StringComparison.Ordinal);
        Assert.EndsWith("settings.jsonisadirectory,notasettingsfile", shown, StringComparison.Ordinal);
        Assert.Equal(shortened, shown != problem);
    }

    [Theory]
    [InlineData("/home/player/.local/share/cubefall/settings.json is a directory, not a settings file", 34)]
    [InlineData("short", 34)]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", 34)]
    public void TheTextIsBrokenIntoLinesThatFitTheCardAndLosesNothing(string text, int width)
    {
        // The run of a's has no space to break at and is longer than the width, so it has to be
        // split inside the word.
        var wrapped = SaveNotice.Wrap(text, width);
        Assert.All(wrapped.Split('\n'), line => Assert.True(line.Length <= width, line));
        Assert.Equal(text.Replace(" ", "", StringComparison.Ordinal), wrapped.Replace("\n", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal));
    }
}
