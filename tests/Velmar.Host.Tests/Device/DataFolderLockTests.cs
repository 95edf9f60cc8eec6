/*
 * Checks what DataFolderLock.TryTake does when something other than a regular file already stands
 * at the lock's path: a folder makes it refuse, whereas a pipe or a link is replaced.
 */
namespace Velmar.Host.Tests.Device;

public sealed class DataFolderLockTests
{
    [Fact]
    public void A_lock_that_cannot_be_opened_keeps_the_process_off_the_folder_and_says_why()
    {
        using var data = new TempFolder();
        // A folder cannot be opened as a file, so the refusal must give that reason and not claim
        // that another process is running. The folder itself must remain, with nothing added
        // beside it.
        Directory.CreateDirectory(Path.Combine(data.Path, "lock"));

        Assert.False(DataFolderLock.TryTake(data.Path, out string? refusal));
        Assert.NotEqual(DataFolderLock.AlreadyRunning, refusal);
        Assert.Contains("lock", refusal);
        Assert.Equal([Path.Combine(data.Path, "lock")], Directory.EnumerateFileSystemEntries(data.Path));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("link")]
    public void What_stands_in_the_place_of_the_lock_and_is_no_file_is_deleted_with_a_warning(string kind) =>
        TestHost.RunUnstarted(host =>
        {
            using var data = new TempFolder();
            string path = Path.Combine(data.Path, "lock");
            if (kind == "pipe")
            {
                NamedPipe.Make(path);
            }
            else
            {
                File.CreateSymbolicLink(path, "/dev/zero");
            }

            // A pipe would hold the open up until a reader came.
            var take = Task.Run(() => DataFolderLock.TryTake(data.Path, out _));
            // When the wait runs out, the && keeps Result from being read, which would block for
            // as long as the open does.
            Assert.True(take.Wait(TimeSpan.FromSeconds(30)) && take.Result);
            Assert.Equal(FileKind.Regular, FileKinds.Of(path));
            Assert.Equal([$"{path} was not a file, and is deleted"], host.Log.Warnings);
        });
}
