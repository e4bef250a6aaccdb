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
    public void A_missing_symbol_or_a_file_that_is_not_elf_gives_nothing()
    {
        Assert.Null(ElfSymbols.Read(ShippedLibrary, "InitWindow", "noSuchSymbolAnywhere"));
        var text = Path.GetTempFileName();
        try
        {
            File.WriteAllText(text, new string('x', 200));
            Assert.Null(ElfSymbols.Read(text, "InitWindow"));
        }
        finally { File.Delete(text); }
    }
}
