using Kerbside.Engine;

namespace Kerbside.Desktop;

/// <summary>
/// Probes the network with a plain HTTP GET in the background: the frame loop only polls the
/// request's <see cref="IWaitCondition.IsDone"/>. A request gives up after <see cref="Timeout"/>.
/// </summary>
public sealed class HttpConnectivityProbe : IConnectivityProbe, IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient _client;

    public HttpConnectivityProbe(HttpMessageHandler? handler = null)
    {
        _client = handler is null ? new HttpClient() : new HttpClient(handler);
        _client.Timeout = Timeout;
    }

    public IWebRequest Get(string url)
    {
        if (!SystemLinkOpener.IsSafeWebAddress(url)) return new Request(Task.FromResult<string?>("not an http or https address"));
        return new Request(Send(url));
    }

    private async Task<string?> Send(string url)
    {
        try
        {
            using var response = await _client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            return response.IsSuccessStatusCode ? null : $"HTTP {(int)response.StatusCode}";
        }
        catch (TaskCanceledException)
        {
            return "timed out";
        }
        catch (HttpRequestException e)
        {
            return e.Message;
        }
    }

    public void Dispose() => _client.Dispose();

    /// <summary>For tests: the task behind a request, to await instead of polling.</summary>
    internal interface ICompletable
    {
        Task Completion { get; }
    }

    private sealed class Request(Task<string?> task) : IWebRequest, ICompletable
    {
        public Task Completion => task;
        public bool IsDone => task.IsCompleted;
        public string? Error => !task.IsCompleted ? null : task.IsCompletedSuccessfully ? task.Result : "failed";
    }
}
