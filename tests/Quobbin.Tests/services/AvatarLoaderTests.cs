/*
 * Checks that avatar pictures are decoded on a worker thread and answered on the main thread while
 * the host steps. The test stores a file under a new id, requests it, and waits for posted work
 * before it steps. The decoding event gives the worker's thread, and each answer is recorded with
 * the thread it came on. The event and the loader are reached through static members, so each test
 * removes its handler, and the first also forgets its id.
 */
using Quobbin.Backend.Social;
using Quobbin.Online.Social;
using Xunit;

namespace Quobbin.Tests.Services;

public sealed class AvatarLoaderTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so each has its own folder, deleted
    /// in Dispose.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quobbin-avatars-").FullName;

    [Theory]
    [InlineData("picture", 64)]
    [InlineData("broken", 0)]
    [InlineData("none", 0)]
    public void A_picture_file_is_decoded_off_the_main_thread_and_its_answer_comes_through_the_main_thread_queue(string file, int width)
    {
        var world = new GameWorld(dataPath: folder);
        // A new id keeps a picture loaded in one case from answering another.
        var id = "Q" + Guid.NewGuid().ToString("N");
        var path = Path.Combine(folder, id + ".jpg");
        if (file == "picture")
        {
            PictureDownloader.Store(GeneratedPicture.Png(id, width), path);
        }
        else if (file == "broken")
        {
            File.WriteAllText(path, "not a picture");
        }

        var mainThread = Environment.CurrentManagedThreadId;
        int? decodedOn = null;
        void OnDecoding(string decoding)
        {
            // The event passes the id being decoded, and other ids must not count.
            if (decoding == id)
            {
                decodedOn = Environment.CurrentManagedThreadId;
            }
        }

        GameApp.Current.AvatarDecoding += OnDecoding;
        try
        {
            var answers = new List<(Quobbin.Platform.Sprite? Sprite, int Thread)>();
            AvatarLoader.RequestSprite(id, 100f, sprite => answers.Add((sprite, Environment.CurrentManagedThreadId)));

            // Nothing answers before a frame drains the queue, however long the worker took.
            var giveUp = DateTime.UtcNow.AddSeconds(10);
            while (answers.Count == 0)
            {
                Assert.True(DateTime.UtcNow < giveUp, "the decode never answered");
                // Work can be waiting here while the answer list is still empty; only the step
                // below may run the callback. The short wait lets the loop check its ten-second
                // limit.
                if (world.Host.Engine.WaitForPostedWork(TimeSpan.FromMilliseconds(50)))
                {
                    Assert.Empty(answers);
                    world.Host.Step();
                }
            }

            // Broken and missing files answer with a null sprite, counted as width 0.
            Assert.Equal([(width, mainThread)], answers.Select(a => (a.Sprite?.PixelWidth ?? 0, a.Thread)));
            Assert.NotNull(decodedOn);
            Assert.NotEqual(mainThread, decodedOn);

            // A decoded picture is kept and answers at once; none is asked for again.
            decodedOn = null;
            AvatarLoader.RequestSprite(id, 100f, sprite => answers.Add((sprite, Environment.CurrentManagedThreadId)));
            if (width > 0)
            {
                Assert.Equal(2, answers.Count);
                Assert.Same(answers[0].Sprite, answers[1].Sprite);
                Assert.Null(decodedOn);
            }
            else
            {
                // No step has run since the second request, so a failed picture has not answered
                // from memory.
                Assert.Single(answers);
            }
        }
        finally
        {
            GameApp.Current.AvatarDecoding -= OnDecoding;
            AvatarLoader.Forget(id);
        }
    }

    [Fact]
    public void An_id_that_is_not_plain_answers_none_at_once_and_reads_no_file()
    {
        _ = new GameWorld(dataPath: folder);
        var answers = new List<Quobbin.Platform.Sprite?>();
        var decoded = false;
        void OnDecoding(string id) => decoded |= id == "../secret";
        GameApp.Current.AvatarDecoding += OnDecoding;
        try
        {
            // No step follows, so the null has to arrive during this call.
            AvatarLoader.RequestSprite("../secret", 100f, answers.Add);
        }
        finally
        {
            GameApp.Current.AvatarDecoding -= OnDecoding;
        }

        Assert.Equal([null], answers);
        Assert.False(decoded);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
