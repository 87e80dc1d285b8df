/*
 * Plays a script in the real window against a local feed and follows one promotion from download
 * to click. The feed at the configured address names a list, the list names a picture and a store
 * id, and the picture is a plain colour that can be found again in a screenshot. A fake xdg-open
 * records the page the button opens. Once the game has exited, the test checks the opened page,
 * the analytics events and the screenshot, in that order.
 */
using System.Text;
using Cubefall.Platform.Seams;
using Raylib_cs;
using StbImageWriteSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>The promotion in the real window: a feed on a loopback server, the picture on the panel, the store page handed to the system opener.</summary>
[Collection("Window")]
public sealed class PromotionWindowTests
{
    [Fact]
    public void AFeedLoadedAtStartPutsItsPictureOnTheWonPanelOfLevelTwoAndTheButtonOpensTheStorePage()
    {
        using var run = new WindowRun();
        // 64 x 48 pixels of four bytes, all the same opaque green, so the sampled pixel does not
        // depend on where in the picture it falls.
        var picture = new byte[64 * 48 * 4];
        for (var i = 0; i < picture.Length; i += 4)
        {
            picture[i] = 20;
            picture[i + 1] = 200;
            picture[i + 2] = 90;
            picture[i + 3] = 255;
        }
        using var png = new MemoryStream();
        new ImageWriter().WritePng(picture, 64, 48, ColorComponents.RedGreenBlueAlpha, png);
        using var server = new FeedServer(new Dictionary<string, byte[]>
        {
            ["/list.txt"] = [],
            ["/pic.png"] = png.ToArray(),
        });
        // The JSON bodies hold the server's own addresses, so they can be filled in only once it
        // exists. The id here equals AppStoreId in the config below; the list's id, 7654321, is
        // the one that must end the opened page's address.
        server.Files["/MyGame/ADShow.txt"] = Encoding.UTF8.GetBytes(
            $$"""{"allClose":0,"data":[{"id":"1234567","isClose":"1","dataUrl":"{{server.Url("/list.txt")}}","Proportion":"100"}]}""");
        server.Files["/list.txt"] = Encoding.UTF8.GetBytes(
            $$"""{"data":[{"id":7654321,"imgUrl":"{{server.Url("/pic.png")}}","introduce":"另一个方块游戏"}]}""");
        var config = Path.Combine(run.WorkDir, "promotion.json");
        File.WriteAllText(config, $$"""
            {
              "PromotionFeedUrl": "{{server.Url("/MyGame/ADShow.txt")}}",
              "AppStoreId": "1234567",
              "StorePagePrefix": "http://127.0.0.1:9/cn/app/id",
              "PromotionFeedAtStart": "true"
            }
            """);
        // The system opener, standing in for the browser: it writes down what it was asked to open.
        var bin = Directory.CreateDirectory(Path.Combine(run.WorkDir, "bin")).FullName;
        var opened = Path.Combine(run.WorkDir, "opened.txt");
        // Written without a newline at the end, because the file is later compared with the
        // address exactly.
        File.WriteAllText(Path.Combine(bin, "xdg-open"), "#!/bin/sh\nprintf '%s' \"$1\" > '" + opened + "'\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(Path.Combine(bin, "xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // The folder goes in front of the existing PATH, so this xdg-open is found before an
        // installed one.
        var environment = new Dictionary<string, string> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") };

        var (exit, output) = run.Game(environment, "--config", config, "--play", WindowRun.ScriptPath("promotion-level2.play"));

        Assert.True(exit == 0, output);
        // The opener is a process of its own and may finish after the game, so its file is waited
        // for, up to 50 x 100 ms = 5 seconds.
        for (var i = 0; i < 50 && !File.Exists(opened); i++)
        {
            Thread.Sleep(100);
        }
        Assert.Equal("http://127.0.0.1:9/cn/app/id7654321", File.ReadAllText(opened));
        var events = JsonLinesAnalytics.Read(Path.Combine(run.DataDir, "analytics.jsonl")).Select(e => (e.Name, e.Label)).ToArray();
        Assert.Equal([("level", "1"), ("level", "2"), ("SelfADShow", null), ("SelfADClick", null)], events);

        // The picture fills the middle of the panel's button (canvas 0, 60 in a 540x960 window).
        var shot = Raylib.LoadImage(Path.Combine(run.WorkDir, "out", "promotion.png"));
        try
        {
            Assert.Equal(540, shot.Width);
            // Canvas y points up and image y down: 60 x 0.75 = 45 pixels above the centre row 480
            // is row 435.
            var c = Raylib.GetImageColor(shot, 270, 480 - (int)(60 * 0.75f));
            Assert.True(Math.Abs(c.R - 20) < 12 && Math.Abs(c.G - 200) < 12 && Math.Abs(c.B - 90) < 12, $"got {c.R},{c.G},{c.B}");
        }
        finally
        {
            // The image lives in native memory, so it is released even when an assertion fails.
            Raylib.UnloadImage(shot);
        }
    }
}
