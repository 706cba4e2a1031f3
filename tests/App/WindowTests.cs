using System.Diagnostics;

namespace PocketParty.Tests.App;

public class WindowTests
{
    [Fact]
    public async Task The_window_opens_and_a_screenshot_of_the_splash_is_written()
    {
        if (!Display.Ensure()) return; // no display and no Xvfb on this machine
        using var dir = new TempDir();
        var shot = dir.File("splash.png");
        var app = Path.Combine(AppContext.BaseDirectory, "pocket-party.dll");
        var psi = new ProcessStartInfo("dotnet", $"\"{app}\" --data-dir \"{dir.Path}\" --screenshot \"{shot}\" --after 0.5")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the app did not exit");
        string err = await stderr, outText = await stdout;
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {outText} {err}");
        var bytes = File.ReadAllBytes(shot);
        Assert.True(bytes.Length > 10_000, "screenshot looks empty");
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        // The shipped faces load from the assembly, whatever fonts this machine has.
        var log = File.ReadAllText(dir.File("log.txt"));
        Assert.DoesNotContain("Lỗi UiFont", log);
        // The title card is on screen before the game itself starts to load.
        int shown = log.IndexOf(PocketParty.App.FirstFrameMark.Text, StringComparison.Ordinal);
        int boot = log.IndexOf("Awake_GameManager", StringComparison.Ordinal);
        Assert.True(shown >= 0 && boot > shown, "the first frame was not drawn before the game's boot");
        // The chip was named and its defaults taken for what the player has not chosen.
        Assert.Contains("Graphics: ", log);
    }
}
