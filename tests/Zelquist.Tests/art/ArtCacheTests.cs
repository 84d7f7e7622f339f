/*
 * Exercises the disk cache in front of ArtLibrary.Generate: LoadOrGenerate writes a file at the
 * path FileFor gives for a folder and scale, and TryRead returns null for a file it will not take.
 * The tests compare what comes back with the shared Art.Library, then damage the file, ask for
 * another scale or block the folder. xUnit builds a new instance for each test, so each gets its
 * own folder and Dispose removes it.
 */
using Zelquist.art;

namespace Zelquist.Tests.art;

public sealed class ArtCacheTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zelquist-art-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never write to the cache leave no folder behind, and Directory.Delete would
        // throw on a missing one.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_cached_library_reads_back_identical_to_the_generated_one()
    {
        var first = ArtCache.LoadOrGenerate(1f, folder);
        var file = ArtCache.FileFor(folder, 1f);
        Assert.True(File.Exists(file));
        var read = ArtCache.TryRead(file, 1f);
        Assert.NotNull(read);
        Assert.Equal(first.Images.Keys.Order(StringComparer.Ordinal), read.Images.Keys.Order(StringComparer.Ordinal));
        // Compares with Art.Library, which comes straight from Generate, rather than with first,
        // which came through the cache code.
        foreach (var (path, image) in Art.Library.Images)
        {
            Assert.Equal(image.Hash(), read.Image(path).Hash());
            Assert.Equal(image.SliceInset, read.Image(path).SliceInset);
        }
        foreach (var (path, clip) in Art.Library.Clips)
        {
            var back = read.Clip(path);
            Assert.Equal((clip.SampleRate, clip.Channels, clip.Loop), (back.SampleRate, back.Channels, back.Loop));
            Assert.Equal(clip.Samples, back.Samples);
        }
        Assert.Equal(Art.Library.EmojiList.Select(e => e.Hash()), read.EmojiList.Select(e => e.Hash()));
    }

    [Fact]
    public void A_damaged_cache_file_is_ignored_and_replaced()
    {
        ArtCache.LoadOrGenerate(1f, folder);
        var file = ArtCache.FileFor(folder, 1f);
        var bytes = File.ReadAllBytes(file);
        // XOR with a non-zero mask is sure to change the byte, and the length stays the same, so a
        // length check alone could not reject this file.
        bytes[bytes.Length / 2] ^= 0x5A;
        File.WriteAllBytes(file, bytes);
        Assert.Null(ArtCache.TryRead(file, 1f));
        File.WriteAllBytes(file, bytes[..1000]);
        Assert.Null(ArtCache.TryRead(file, 1f));

        var again = ArtCache.LoadOrGenerate(1f, folder);
        Assert.Equal(Art.Library.Image("World").Hash(), again.Image("World").Hash());
        // A readable file at the same path proves that the damaged one was overwritten, not just
        // bypassed.
        Assert.NotNull(ArtCache.TryRead(file, 1f));
    }

    [Fact]
    public void A_file_for_another_scale_is_not_taken()
    {
        ArtCache.LoadOrGenerate(1f, folder);
        var file = ArtCache.FileFor(folder, 1f);
        Assert.Null(ArtCache.TryRead(file, 2f));
        Assert.NotEqual(file, ArtCache.FileFor(folder, 2f));
    }

    [Fact]
    public void The_cache_lives_under_the_users_cache_folder_keyed_by_the_art_version()
    {
        var path = ArtCache.DefaultFolder();
        Assert.EndsWith(Path.Combine("zelquist", $"art-{ArtLibrary.Version}"), path);
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) Assert.StartsWith(xdg, path);
    }

    [Fact]
    public void An_unwritable_cache_folder_still_gives_a_library()
    {
        // A folder cannot be created below a regular file, whatever rights the test user has.
        var blocker = Path.Combine(Path.GetTempPath(), "zelquist-art-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the folder should be");
        try
        {
            var library = ArtCache.LoadOrGenerate(1f, Path.Combine(blocker, "art"));
            Assert.Equal(ArtLibrary.EmojiCount, library.EmojiList.Count);
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
