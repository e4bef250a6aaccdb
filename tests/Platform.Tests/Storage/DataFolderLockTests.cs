/*
 * Checks how a lock file inside a data folder admits one holder at a time, through Take, Renew and
 * Dispose of DataFolderLock. Take returns an outcome paired with a holder object. That object is
 * null when another holder has the folder, but present when the lock is unavailable, so that its
 * Problem can be read. A second Take in the same process plays the other copy of the program, and
 * xUnit builds a new instance for each test, so no two tests share a folder.
 */
using Platform.Storage;
using Platform.Tests.Support;

namespace Platform.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void One_holder_at_a_time_and_the_lock_is_free_again_once_let_go()
    {
        string data = folder.File("data");

        var (first, held) = DataFolderLock.Take(data);
        // The first holder is still alive here, so this call has to be turned away although it
        // comes from the same process.
        var (second, other) = DataFolderLock.Take(data);

        Assert.Equal(DataFolderLock.Outcome.Owned, first);
        // Nothing made the data folder beforehand, so Take must have created it together with the
        // lock file.
        Assert.True(File.Exists(Path.Combine(data, DataFolderLock.FileName)));
        Assert.Equal(DataFolderLock.Outcome.OwnedByAnother, second);
        Assert.Null(other);
        held!.Dispose();
        var (again, next) = DataFolderLock.Take(data);
        Assert.Equal(DataFolderLock.Outcome.Owned, again);
        next!.Dispose();
    }

    [Theory]
    [InlineData(false, "a folder")]
    [InlineData(true, "a symbolic link")]
    public void A_folder_or_link_in_place_of_the_lock_file_leaves_the_folder_unguarded_and_says_why(bool link, string kind)
    {
        string data = folder.File("data");
        string lockFile = Path.Combine(data, DataFolderLock.FileName);
        if (link)
        {
            // A link is never followed out of the folder, not even to a regular file.
            Directory.CreateDirectory(data);
            File.WriteAllText(folder.File("elsewhere"), "");
            File.CreateSymbolicLink(lockFile, folder.File("elsewhere"));
        }
        else Directory.CreateDirectory(lockFile);

        var (outcome, held) = DataFolderLock.Take(data);

        Assert.Equal(DataFolderLock.Outcome.Unavailable, outcome);
        Assert.Equal($"{lockFile} is {kind}, not a regular file", held!.Problem);
        Assert.False(held.Renew());
    }

    [Fact]
    public void A_file_in_place_of_the_data_folder_makes_the_lock_unavailable()
    {
        string data = folder.File("data");
        File.WriteAllText(data, "not a folder");

        var (outcome, held) = DataFolderLock.Take(data);

        Assert.Equal(DataFolderLock.Outcome.Unavailable, outcome);
        Assert.False(string.IsNullOrEmpty(held!.Problem));
    }

    [Fact]
    public void Renewing_keeps_a_lock_in_place_and_takes_a_new_one_after_the_folder_was_made_again()
    {
        string data = folder.File("data");
        var (_, held) = DataFolderLock.Take(data);
        Assert.True(held!.Renew());
        Assert.Equal(DataFolderLock.Outcome.OwnedByAnother, DataFolderLock.Take(data).outcome);

        // The lock file goes with the folder while held still has it open, so Renew must notice
        // that the path lacks it and lock a new file there.
        Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        Assert.True(held.Renew());

        Assert.True(File.Exists(Path.Combine(data, DataFolderLock.FileName)));
        Assert.Equal(DataFolderLock.Outcome.OwnedByAnother, DataFolderLock.Take(data).outcome);
        held.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Owned, ReleaseAfter(DataFolderLock.Take(data)));
    }

    [Fact]
    public void Renewing_after_another_copy_locked_the_remade_folder_first_says_the_lock_is_lost()
    {
        string data = folder.File("data");
        var (_, held) = DataFolderLock.Take(data);

        // The folder goes, and another copy makes it again and takes its lock before this copy looks:
        // the path exists again, but the file this copy holds open is the deleted one.
        Directory.Delete(data, true);
        var (outcome, other) = DataFolderLock.Take(data);
        Assert.Equal(DataFolderLock.Outcome.Owned, outcome);

        Assert.False(held!.Renew());
        held.Dispose();
        // Disposing the loser must not free or remove the file that other owns, so a third Take is
        // still refused.
        Assert.Equal(DataFolderLock.Outcome.OwnedByAnother, DataFolderLock.Take(data).outcome);
        other!.Dispose();
    }

    /// <summary>
    /// Frees the lock, if one was taken, before the outcome is compared, so a closing Take in a
    /// test leaves nothing held.
    /// </summary>
    private static DataFolderLock.Outcome ReleaseAfter((DataFolderLock.Outcome outcome, DataFolderLock? held) taken)
    {
        taken.held?.Dispose();
        return taken.outcome;
    }
}
