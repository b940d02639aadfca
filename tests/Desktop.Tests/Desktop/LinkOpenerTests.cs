using System.Net;
using Kerbside.Engine;

namespace Kerbside.Desktop.Tests.Desktop;

public class LinkOpenerTests
{
    private sealed class RecordingLauncher : IProcessLauncher
    {
        public readonly List<(string Program, string[] Args, bool Shell)> Started = new();
        public bool Start(string program, IReadOnlyList<string> arguments, bool shellExecute)
        {
            Started.Add((program, arguments.ToArray(), shellExecute));
            return true;
        }
    }

    [Theory]
    [InlineData("https://example.com/privacy")]
    [InlineData("http://example.com")]
    [InlineData("HTTPS://EXAMPLE.COM/Store?id=com.kerbside&hl=en")]
    [InlineData("https://example.com/a%20b#top")]
    public void PlainWebAddressesAreHandedToTheSystemOpenerAsOneArgument(string url)
    {
        var launcher = new RecordingLauncher();
        Assert.True(new SystemLinkOpener(new Log(), launcher).Open(url));
        var (program, args, shell) = Assert.Single(launcher.Started);
        if (OperatingSystem.IsWindows())
        {
            Assert.Equal(url, program);
            Assert.True(shell);
        }
        else
        {
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", program);
            Assert.Equal([url], args);
            Assert.False(shell);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("market://details?id=x")]
    [InlineData("/relative/path")]
    [InlineData("example.com")]
    [InlineData("https://")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n--new-window")]
    [InlineData("https://example.com/\r\nrm -rf ~")]
    [InlineData("https://example.com/\"; rm -rf ~; \"")]
    [InlineData("https://example.com/\u0000")]
    [InlineData(" https://example.com")]
    [InlineData("-https://example.com")]
    public void AnythingElseIsRefusedAndNothingIsStarted(string url)
    {
        var launcher = new RecordingLauncher();
        var log = new Log();
        Assert.False(new SystemLinkOpener(log, launcher).Open(url));
        Assert.Empty(launcher.Started);
        Assert.True(log.Contains("Link not opened"));
    }

    [Fact]
    public void OverlongAddressesAreRefused()
    {
        Assert.False(SystemLinkOpener.IsSafeWebAddress("https://example.com/" + new string('a', SystemLinkOpener.MaxLength)));
    }

    [Fact]
    public void AnOpenerThatCannotStartIsLoggedNotThrown()
    {
        var log = new Log();
        var opener = new SystemLinkOpener(log, new ThrowingLauncher());
        Assert.False(opener.Open("https://example.com"));
        Assert.True(log.Contains("Link not opened"));
    }

    private sealed class ThrowingLauncher : IProcessLauncher
    {
        public bool Start(string program, IReadOnlyList<string> arguments, bool shellExecute) =>
            throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
    }
}

public class ConnectivityProbeTests
{
    private sealed class FixedHandler(HttpStatusCode? status, Exception? error = null) : HttpMessageHandler
    {
        public readonly List<Uri> Asked = new();
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Asked.Add(request.RequestUri!);
            if (error is not null) return Task.FromException<HttpResponseMessage>(error);
            return Task.FromResult(new HttpResponseMessage(status!.Value));
        }
    }

    private static async Task<IWebRequest> Done(IWebRequest r)
    {
        await ((HttpConnectivityProbe.ICompletable)r).Completion;
        return r;
    }

    [Theory]
    [InlineData(HttpStatusCode.OK, null)]
    [InlineData(HttpStatusCode.NoContent, null)]
    [InlineData(HttpStatusCode.InternalServerError, "HTTP 500")]
    [InlineData(HttpStatusCode.NotFound, "HTTP 404")]
    public async Task TheProbeReportsTheAnswerOnceItArrives(HttpStatusCode status, string? error)
    {
        using var probe = new HttpConnectivityProbe(new FixedHandler(status));
        var r = await Done(probe.Get("https://example.com/generate_204"));
        Assert.True(r.IsDone);
        Assert.Equal(error, r.Error);
    }

    [Fact]
    public async Task ANetworkFailureIsAnErrorNotAnException()
    {
        using var probe = new HttpConnectivityProbe(new FixedHandler(null, new HttpRequestException("no route to host")));
        var r = await Done(probe.Get("https://example.com/"));
        Assert.Equal("no route to host", r.Error);
    }

    [Fact]
    public void OnlyWebAddressesAreProbed()
    {
        var handler = new FixedHandler(HttpStatusCode.OK);
        using var probe = new HttpConnectivityProbe(handler);
        var r = probe.Get("file:///etc/hosts");
        Assert.True(r.IsDone);
        Assert.NotNull(r.Error);
        Assert.Empty(handler.Asked);
    }
}
