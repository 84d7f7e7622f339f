/*
 * Checks which addresses UrlOpener passes to the desktop's opener program and which it refuses.
 * Most cases put a Recorder in place of the process launcher, so nothing is really started and the
 * exact program and arguments can be compared. The last test uses the real ProcessLauncher to see
 * how a failed start is reported.
 */
using Zelquist.Desktop.Device;

namespace Zelquist.Tests.platform;

public sealed class UrlOpenerTests
{
    private sealed class Recorder : IProcessLauncher
    {
        public List<(string program, IReadOnlyList<string> arguments)> started { get; } = new();

        public bool Start(string program, IReadOnlyList<string> arguments)
        {
            // Copies the arguments, so the record stays as it was even if the caller changes its
            // list later.
            started.Add((program, arguments.ToArray()));
            return true;
        }

        /// <summary>
        /// Goes through Start so that a launch by either route lands in the same list; 0 stands for
        /// a successful exit.
        /// </summary>
        public int? Run(string program, IReadOnlyList<string> arguments, TimeSpan patience) => Start(program, arguments) ? 0 : null;
    }

    /// <summary>
    /// What is handed on is the parsed form: outer blanks trimmed, scheme and host in lower case,
    /// "/" added for an empty path, spaces as %20. Characters such as ; and $( ) stay as they are,
    /// since the address is a single argument and not shell text.
    /// </summary>
    [Theory]
    [InlineData("https://example.test/page?x=1", "https://example.test/page?x=1")]
    [InlineData("http://example.test", "http://example.test/")]
    [InlineData("HTTPS://Example.TEST/A", "https://example.test/A")]
    [InlineData("zelquist://room/ABC123", "zelquist://room/ABC123")]
    [InlineData("  https://example.test/  ", "https://example.test/")]
    [InlineData("https://example.test/?q=a;rm -rf ~&b=$(id)", "https://example.test/?q=a;rm%20-rf%20~&b=$(id)")]
    public void Known_schemes_go_to_xdg_open_as_one_argument(string url, string handed)
    {
        var recorder = new Recorder();
        Assert.True(new UrlOpener(recorder).Open(url));
        var (program, arguments) = Assert.Single(recorder.started);
        Assert.Equal("xdg-open", program);
        Assert.Equal([handed], arguments);
    }

    /// <summary>
    /// Besides other schemes, this covers text with no scheme, something that looks like an option,
    /// https without a host, and a line break inside an otherwise good address.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=com.quorvane.plimsett")]
    [InlineData("mailto:someone@example.test")]
    [InlineData("ftp://example.test/file")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("example.test")]
    [InlineData("https://")]
    [InlineData("https://example.test/\nsecond line")]
    public void Everything_else_is_refused_without_starting_anything(string? url)
    {
        var recorder = new Recorder();
        Assert.False(new UrlOpener(recorder).Open(url));
        Assert.Empty(recorder.started);
    }

    [Fact]
    public void A_handler_that_cannot_start_reports_failure()
    {
        // The program path does not exist, so the start fails, and Open must turn that into false
        // rather than let an exception out.
        var opener = new UrlOpener(new ProcessLauncher(), program: "/nonexistent/zelquist-no-such-opener");
        Assert.False(opener.Open("https://example.test/"));
    }
}
