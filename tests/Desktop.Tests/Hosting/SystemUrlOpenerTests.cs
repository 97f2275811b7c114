/*
 * Checks which addresses get from Application.OpenUrl to the system's opener program, and in what
 * form. The constructor installs a SystemUrlOpener whose callback records the start info and
 * reports success, so the tests launch nothing and inspect the recorded list instead. xUnit
 * creates a new instance for each case, so the list starts out empty.
 */
using System.Diagnostics;
using Tarnwick.Desktop.Hosting;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Desktop.Tests.Hosting;

public class SystemUrlOpenerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<ProcessStartInfo> started = new();

    public SystemUrlOpenerTests() => host.Runtime.Application.UrlOpener = new SystemUrlOpener(info =>
    {
        started.Add(info);
        return true;
    });

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=a;rm -rf ~", ";rm%20-rf%20~")]
    [InlineData("https://example.org/x?a=1&b=2&&reboot", "&&reboot")]
    [InlineData("http://example.org/$(touch pwned)`id`", "$(touch%20pwned)%60id%60")]
    [InlineData("https://example.org/it's \"quoted\" | cat", "it's%20%22quoted%22%20%7C%20cat")]
    [InlineData("HTTPS://Example.ORG/a b", "https://example.org/a%20b")]
    public void An_address_reaches_the_system_opener_as_one_normalised_argument_without_a_shell(string url, string part)
    {
        Assert.True(Application.OpenUrl(url));
        var info = Assert.Single(started);
        Assert.Equal(SystemUrlOpener.OpenerProgram, info.FileName);
        Assert.False(info.UseShellExecute);
        // Arguments is a single command line that would be split again; ArgumentList carries the
        // address as one item, so the two must not be mixed.
        Assert.Empty(info.Arguments);
        var argument = Assert.Single(info.ArgumentList);
        Assert.Equal(new Uri(url).AbsoluteUri, argument);
        Assert.Contains(part, argument);
        Assert.DoesNotContain(' ', argument);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/file")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("example.org/no-scheme")]
    [InlineData("-a https://example.org")]
    [InlineData("")]
    public void Anything_but_an_absolute_http_address_is_refused_before_the_opener(string url)
    {
        Assert.False(Application.OpenUrl(url));
        // A false result alone could also mean a failed start; the empty list shows the callback
        // was not reached.
        Assert.Empty(started);
    }
}
