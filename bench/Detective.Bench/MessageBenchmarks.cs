using System.Text;
using BenchmarkDotNet.Attributes;
using Detective.Ai;
using Detective.Diagnostics;
using Detective.Engine;
using Detective.Hosting;
using Detective.Story;

namespace Detective.Bench;

/// <summary>
/// A player message on its whole road through the chat manager (player steps, the request, answer steps,
/// discovery over every hidden entity, logging) with a transport that answers at once, on a story of 100
/// entities with 3 prompts of 10 steps each and 1,000-character answers; against one request–answer round
/// trip to an HTTP server on 127.0.0.1. Target: at most 1 %, and a few kilobytes allocated per message.
/// </summary>
[MemoryDiagnoser]
public class MessageBenchmarks
{
    private const string Question = "Where were you when the lamp went out in the hall?";

    private readonly string _logFolder = Path.Combine(Path.GetTempPath(), "detective-bench-message-" + Guid.NewGuid().ToString("N"));
    private BenchContent _content = null!;
    private InstantHttpServer _server = null!;
    private HttpClient _client = null!;
    private DebugLog _log = null!;
    private ChatManager _chat = null!;
    private AICharacter _entity = null!;
    private byte[] _requestBody = [];

    [GlobalSetup]
    public async Task GlobalSetup()
    {
        var reply = CannedReply.Chat(1000);
        _server = await InstantHttpServer.StartAsync(reply);
        _client = new HttpClient();
        _content = new BenchContent(entities: 100, prompts: 3, steps: 10, initiallyAvailable: 1);

        // The game's own log, as the window keeps it: every answer is written to it.
        _log = new DebugLog(Path.Combine(_logFolder, "detective.log"), null);
        var settings = new GameSettings(null, GameSettings.DefaultEndpoint, GameSettings.DefaultEndpoint, GameSettings.DefaultChatModel, 30, offline: false);
        _chat = new ChatManager(new CompletionContext(settings, _log, new InstantTransport(reply)), _log, new ActionButtonTable());
        _chat.LoadStory(ContentLoader.LoadCatalog(new ContentFolder(_content.Root)).Stories[0]);
        _entity = _chat.AllCharactersDictionary[BenchContent.EntityName(0)];

        // The baseline sends a request of the size the game sends for this message.
        _requestBody = Encoding.UTF8.GetBytes(CannedRequest());
        await SendToAI();
        await RoundTrip();
    }

    [GlobalCleanup]
    public async Task GlobalCleanup()
    {
        _client.Dispose();
        await _server.DisposeAsync();
        _log.Dispose();
        _content.Dispose();
        Directory.Delete(_logFolder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "one round trip to an HTTP server on 127.0.0.1")]
    public async Task<int> RoundTrip()
    {
        using var content = new ByteArrayContent(_requestBody);
        using var response = await _client.PostAsync(_server.Url, content);
        return (await response.Content.ReadAsStringAsync()).Length;
    }

    [Benchmark(Description = "SendToAIAsync, in-process answer, 100 entities x 3 prompts x 10 steps")]
    public async Task<int> SendToAI()
    {
        // Each message opens a conversation, so the request stays the size of one exchange and the log a bounded size.
        _entity.OpenAI.ResetMemory();
        if (_entity.Log.ChatItems.Count > 10_000)
        {
            _entity.Log.ChatItems.Clear();
        }

        var answer = await _chat.SendToAIAsync(_entity.Name, Question, _chat.AllCharactersDictionary);
        return answer.Length;
    }

    private string CannedRequest() =>
        $$"""{"model":"gpt-3.5-turbo","messages":[{"role":"system","content":"{{_entity.OpenAI.Prompt}}\nQ: {{Question}}\nA:"},{"role":"user","content":"{{Question}}"}],"temperature":0,"max_tokens":300,"top_p":1,"frequency_penalty":0,"presence_penalty":0,"stop":["\n"]}""";
}
