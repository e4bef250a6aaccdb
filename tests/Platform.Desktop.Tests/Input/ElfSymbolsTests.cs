/*
 * Checks ElfSymbols.Read on the shipped native library, where two known names must give two
 * different nonzero values, and on bad input, which must give null instead of throwing. The
 * damaged input is a patched copy of that library, written to a temporary file.
 */
using Platform.Desktop.Input;

namespace Platform.Desktop.Tests.Input;

public sealed class ElfSymbolsTests
{
    private static string ShippedLibrary => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_shipped_library_names_the_window_layers_button_callback_setter_and_an_export()
    {
        Assert.True(File.Exists(ShippedLibrary), ShippedLibrary);

        var values = ElfSymbols.Read(ShippedLibrary, "InitWindow", "glfwSetMouseButtonCallback");

        Assert.NotNull(values);
        Assert.All(values!, v => Assert.NotEqual(0UL, v));
        Assert.NotEqual(values[0], values[1]);
    }

    [Fact]
    public void A_missing_symbol_a_file_that_is_not_elf_or_a_damaged_one_gives_nothing()
    {
        // One unknown name voids the whole result, even though InitWindow is there.
        Assert.Null(ElfSymbols.Read(ShippedLibrary, "InitWindow", "noSuchSymbolAnywhere"));
        var text = Path.GetTempFileName();
        try
        {
            File.WriteAllText(text, new string('x', 200));
            Assert.Null(ElfSymbols.Read(text, "InitWindow"));
            File.WriteAllBytes(text, WithSymbolTableSize(File.ReadAllBytes(ShippedLibrary), 1UL << 40));
            Assert.Null(ElfSymbols.Read(text, "InitWindow"));
        }
        finally { File.Delete(text); }
    }

    /// <summary>A damaged copy whose symbol table claims <paramref name="size"/> bytes, far past the file's end.</summary>
    private static byte[] WithSymbolTableSize(byte[] elf, ulong size)
    {
        // These are the ELF64 header's section table offset, entry size and entry count.
        long shoff = BitConverter.ToInt64(elf, 0x28);
        int shentsize = BitConverter.ToUInt16(elf, 0x3A), shnum = BitConverter.ToUInt16(elf, 0x3C);
        for (int i = 0; i < shnum; i++)
        {
            int sh = (int)shoff + i * shentsize;
            // A section's type stands 4 bytes into its entry, and 2 marks the symbol table. Its
            // size, at 0x20, is overwritten in the array passed in.
            if (BitConverter.ToUInt32(elf, sh + 4) != 2) continue;
            BitConverter.TryWriteBytes(elf.AsSpan(sh + 0x20), size);
            return elf;
        }
        throw new InvalidOperationException("the shipped library has no symbol table");
    }
}
