/*
 * Checks the program's options and its exit codes by calling CommandLine.TryParse, Program.Main
 * and Program.Run inside the test process. Refused options go through Main, which must return 2
 * and print the usage text. Accepted runs go through Run with a temporary data folder, whose log
 * and save are read afterwards. Tests that capture console output swap a process-wide writer and
 * put it back in a finally. The last test drives the not-saving notice directly in a test world.
 */
using PocketParty.App;

namespace PocketParty.Tests.App;

public class CommandLineTests
{
    /// <summary>
    /// Each row breaks one rule. Some values are well formed yet refused, such as "10x10", and some
    /// options are refused for their company: "--fast" without "--headless", "--after" without
    /// "--screenshot", or "--screenshot" together with "--headless".
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "abc")]
    [InlineData("--seed")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--quit-after", "NaN")]
    [InlineData("--window", "540")]
    [InlineData("--window", "10x10")]
    [InlineData("--fast")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--screenshot", "a.jpg")]
    [InlineData("--after", "2")]
    [InlineData("--matches", "0")]
    [InlineData("--matches", "x")]
    [InlineData("--matches")]
    [InlineData("--headless", "--fast=off")]                  // a flag given a value
    [InlineData("--help=no")]
    [InlineData("--seed", " 5")]                               // a number with spaces
    [InlineData("--seed", "5 ")]
    [InlineData("--quit-after", " 3")]
    [InlineData("--seed", "1", "--seed", "2")]                 // the same option twice, disagreeing
    [InlineData("--switch", "isEnableCheat=on", "--switch", "isEnableCheat=off")]
    [InlineData("--gallery", "--showcase", "physics")]
    public void Bad_options_exit_with_code_2(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main(args)); }
        finally { Console.SetError(old); }
        Assert.Contains("usage: pocket-party", err.ToString());
    }

    [Fact]
    public void Good_options_parse()
    {
        // Repeats are accepted here because they agree: "--seed 42" with "--seed=42", and
        // "--headless" twice. The two --switch options name different switches, so they do not
        // clash as the pair in the refused rows does.
        Assert.True(CommandLine.TryParse(
            new[] { "--headless", "--fast", "--seed", "42", "--quit-after=30", "--window", "720x1280", "--data-dir", "/tmp/pp", "--seed=42", "--headless",
                "--switch", "isEnableCheat=on", "--switch", "isRemoveAllAds=off" },
            out var o, out _));
        Assert.True(o.Headless && o.Fast);
        Assert.Equal(42, o.Seed);
        Assert.Equal(30, o.QuitAfter);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.Equal("/tmp/pp", o.DataDir);
    }

    [Fact]
    public void A_fast_headless_run_ends_with_code_0_and_leaves_its_files()
    {
        using var dir = new TempDir();
        // Calls Run with ready-made options, skipping both the parser and Main.
        int code = Program.Run(new AppOptions { Headless = true, Fast = true, QuitAfter = 30, DataDir = dir.Path, Seed = 1 });
        Assert.Equal(0, code);
        Assert.True(File.Exists(dir.File("log.txt")));
        Assert.Contains(FirstFrameMark.Text, File.ReadAllText(dir.File("log.txt")));
        // An in-process run keeps no start-up profile; only the executable's Main asks for one.
        Assert.False(File.Exists(dir.File(Program.JitProfileFile)));
    }

    [Fact]
    public void Matches_quits_with_code_0_after_that_many_results_and_the_save_counts_them()
    {
        using var dir = new TempDir();
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--fast", "--autoplay", "--matches", "2", "--seed", "1", "--data-dir", dir.Path }, out var o, out _));
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        int code;
        try { code = Program.Run(o); }
        finally { Console.SetOut(old); }
        Assert.Equal(0, code);
        Assert.Contains("pocket-party: 2 matches in", output.ToString());
        Assert.Contains("x real time", output.ToString());
        // The save is JSON text held as one string value inside the settings store, so it is first
        // fetched by key and then parsed on its own.
        var stored = new PocketParty.Engine.Storage.KeyValueStore(dir.File("settings.json")).GetString("GameSave");
        using var json = System.Text.Json.JsonDocument.Parse(stored);
        // Exactly 2, so a third result saved between reaching the limit and quitting would fail.
        Assert.Equal(2, json.RootElement.GetProperty("levelEnded").GetInt32());
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_still_plays_and_says_so()
    {
        using var dir = new TempDir();
        // A plain file sits where the data path needs a folder, so "blocked/data" cannot be
        // created. Unlike a permission change, this also holds for an administrator.
        File.WriteAllText(dir.File("blocked"), "");
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int code;
        try { code = Program.Run(new AppOptions { Headless = true, Fast = true, QuitAfter = 20, DataDir = Path.Combine(dir.File("blocked"), "data"), Seed = 1 }); }
        finally { Console.SetError(old); }
        Assert.Equal(0, code);
        Assert.Contains("cannot be written", err.ToString());
        Assert.Contains("playing without saving", err.ToString());
    }

    [Fact]
    public void The_not_saving_notice_shows_its_text_literally_then_goes_and_comes_back_when_told_again()
    {
        using var t = new TestWorld();
        // The tags in the text would vanish or change its style if rich text were on, so a folder
        // name holding them would be shown wrongly.
        var notice = SaveNotice.Show(t.World, "folder <b>x</b>");
        t.Frame();
        Assert.True(notice.IsShowing);
        Assert.False(notice.txt_Notice!.RichTextEnabled);
        t.Run(SaveNotice.Seconds + 0.5f);
        Assert.False(notice.IsShowing);
        // Showing again must reuse the same notice, with new text and its time restarted, and not
        // stack a second one.
        Assert.Same(notice, SaveNotice.Show(t.World, Program.NotSavingText));
        Assert.True(notice.IsShowing);
        Assert.Equal(Program.NotSavingText, notice.txt_Notice.Text);
    }
}
