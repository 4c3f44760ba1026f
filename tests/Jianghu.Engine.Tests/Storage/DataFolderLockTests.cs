using Jianghu.Engine.Storage;

namespace Jianghu.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("jianghu-lock-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_folder_is_held_by_one_at_a_time_and_free_again_once_let_go()
    {
        using (var first = DataFolderLock.TryTake(dir))
        {
            Assert.NotNull(first);
            // Another open of the lock file is refused, as another process's would be.
            Assert.Null(DataFolderLock.TryTake(dir));
        }
        using var again = DataFolderLock.TryTake(dir);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_lock_file_left_by_a_process_that_died_does_not_keep_the_folder()
    {
        // The lock is the system's hold on the open file, not the file's being there.
        File.WriteAllText(Path.Combine(dir, DataFolderLock.FileName), "left behind");
        using var taken = DataFolderLock.TryTake(dir);
        Assert.NotNull(taken);
    }
}
