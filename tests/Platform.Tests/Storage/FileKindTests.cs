/*
 * Creates one kind of file system entry per case and checks what FileKind.NotARegularFile calls
 * it, first following links and then not. Null means there is nothing to object to: a regular
 * file, or no entry at the path at all. Both questions go to the same path, so for a link the
 * answers differ by whether the link or its target is judged.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Platform.Storage;
using Platform.Tests.Support;

namespace Platform.Tests.Storage;

public sealed class FileKindTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    // What sits at the path, asked with and without following links; each kind must be told without opening it.
    [Theory]
    [InlineData("nothing", null, null)]
    [InlineData("file", null, null)]
    [InlineData("folder", "a folder", "a folder")]
    [InlineData("fifo", "a FIFO", "a FIFO")]
    [InlineData("socket", "a socket", "a socket")]
    [InlineData("device", "a device", "a device")]
    [InlineData("link to a file", null, "a symbolic link")]
    [InlineData("link to a folder", "a folder", "a symbolic link")]
    [InlineData("dangling link", null, "a symbolic link")]
    public void Each_kind_of_entry_is_named_without_opening_it(string what, string? followed, string? itself)
    {
        Assert.False(OperatingSystem.IsWindows(), "these kinds exist on Unix only");
        string path = folder.File("entry");
        Socket? socket = null;
        switch (what)
        {
            case "file": File.WriteAllText(path, "x"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo":
                // .NET has no call that makes a FIFO, so the mkfifo tool does it; its exit code is
                // checked so that a failed setup is not taken for a wrong answer.
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!)
                {
                    p.WaitForExit();
                    Assert.Equal(0, p.ExitCode);
                }
                break;
            case "socket":
                socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                break;
            case "device": path = "/dev/null"; break;
            case "link to a file": File.WriteAllText(folder.File("target"), "x"); File.CreateSymbolicLink(path, folder.File("target")); break;
            case "link to a folder": Directory.CreateDirectory(folder.File("target")); File.CreateSymbolicLink(path, folder.File("target")); break;
            // The target is never made: followed, the link leads to nothing and gives null, while
            // the link itself is still named.
            case "dangling link": File.CreateSymbolicLink(path, folder.File("gone")); break;
        }
        // The socket stays bound until both answers are in; in the other cases the variable is
        // null, which using accepts.
        using (socket)
        {
            Assert.Equal(followed, FileKind.NotARegularFile(path, followLinks: true));
            Assert.Equal(itself, FileKind.NotARegularFile(path, followLinks: false));
        }
    }
}
