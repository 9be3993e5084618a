/*
 * Checks which addresses AppServices passes on to the system's opener, what it logs when it
 * refuses or the opener fails, and how SystemUrlLauncher builds the process to start. The first
 * two tests put a small IUrlLauncher of their own in place of the real one, so no browser opens.
 * The last only inspects the start information and starts nothing.
 */
using System.ComponentModel;
using System.Runtime.InteropServices;
using Hollowmere.Engine.Application;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Application;

public sealed class AppServicesTests
{
    [Theory]
    [InlineData("http://example.com/hollowmere", "http://example.com/hollowmere")]
    [InlineData("https://example.com/a page?x=1", "https://example.com/a page?x=1")]
    [InlineData("HTTPS://Example.com", "HTTPS://Example.com")]
    [InlineData("https://example.com/%7Euser/%41", "https://example.com/%7Euser/%41")]
    [InlineData(" https://example.com/", null)]
    [InlineData("https://example.com/\nx", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData(null, null)]
    [InlineData("www.example.com", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("http://", null)]
    [InlineData("ftp://example.com/file", null)]
    public void Only_absolute_http_and_https_addresses_reach_the_opener(string? address, string? opened)
    {
        using TestGame game = TestGame.Start();
        var launcher = new RecordingLauncher();
        var services = new AppServices(game.Run.Log, launcher);

        bool accepted = services.OpenUrl(address);

        Assert.Equal(opened is not null, accepted);
        // An accepted address must arrive exactly as written: upper case stays, and %41 is not
        // turned into a letter. A refused one must not arrive at all.
        Assert.Equal(opened is null ? [] : [opened], launcher.Opened);
        // Null prints as nothing between the quotes, so null and an empty address give the same
        // log line.
        Assert.Equal(opened is null ? [$"Refused to open '{address}': only http and https addresses are opened."] : [], game.Log);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged_and_the_game_goes_on()
    {
        using TestGame game = TestGame.Start();
        var services = new AppServices(game.Run.Log, new FailingLauncher());

        // The launcher's exception ends inside OpenUrl, which answers false and puts the
        // exception's message at the end of the log line.
        Assert.False(services.OpenUrl("https://example.com/"));
        Assert.Equal(["Could not open 'https://example.com/': no opener"], game.Log);
    }

    /// <summary>
    /// Each row gives a platform, the program expected there and its arguments. The address holds a
    /// space and a semicolon, so any splitting or shell parsing would change the list.
    /// </summary>
    public static TheoryData<string, string, string[]> Platforms => new()
    {
        { "LINUX", "xdg-open", ["https://example.com/;rm -rf ~"] },
        { "OSX", "open", ["https://example.com/;rm -rf ~"] },
        { "WINDOWS", "rundll32.exe", ["url.dll,FileProtocolHandler", "https://example.com/;rm -rf ~"] },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void The_system_opener_gets_the_address_as_one_argument_and_no_shell(string platform, string program, string[] arguments)
    {
        // The platform is passed in, which lets one machine check all three rows.
        var info = SystemUrlLauncher.StartInfoFor("https://example.com/;rm -rf ~", OSPlatform.Create(platform));
        Assert.False(info.UseShellExecute);
        Assert.Equal(program, info.FileName);
        Assert.Equal(arguments, info.ArgumentList);
        // Process.Start refuses a start info that fills both Arguments and ArgumentList, so the
        // plain string has to stay empty.
        Assert.Equal("", info.Arguments);
    }

    private sealed class RecordingLauncher : IUrlLauncher
    {
        public List<string> Opened { get; } = [];

        public void Launch(string address) => Opened.Add(address);
    }

    /// <summary>
    /// Win32Exception is what Process.Start throws when a program cannot be started.
    /// </summary>
    private sealed class FailingLauncher : IUrlLauncher
    {
        public void Launch(string address) => throw new Win32Exception("no opener");
    }
}
