using Detective.Ai;

namespace Detective.Tests.Ai;

/// <summary>Quitting while a worker is still embedding must not free the model under it.</summary>
public sealed class SentenceEncoderDisposeTests
{
    [Fact]
    public void Freeing_the_model_while_a_worker_embeds_ends_the_worker_cleanly_instead_of_crashing_the_process()
    {
        var encoder = new MiniLmSentenceEncoder();
        using var started = new ManualResetEventSlim();
        var worker = Task.Run(() =>
        {
            started.Set();
            for (var i = 0; i < 1_000; i++)
            {
                encoder.Encode(["Who was at the quay last night, and what did they carry?", "Where were you at eleven?"]);
            }
        });

        started.Wait();
        encoder.Dispose();
        encoder.Dispose();

        var ended = Record.Exception(worker.Wait);
        Assert.True(ended is null || ended.GetBaseException() is ObjectDisposedException, ended?.ToString());
        Assert.Throws<ObjectDisposedException>(() => encoder.Encode(["Anyone there?"]));
    }
}
