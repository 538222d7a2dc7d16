/*
 * Checks the messages NativeLibraries gives when a library or an export cannot be found, and that
 * a real export resolves to a non-zero address.
 */
using Quillon.Platform.Native;

namespace Quillon.Platform.Tests.Native;

public class NativeLibrariesTests
{
    [Fact]
    public void A_missing_library_or_function_is_named_with_the_package_that_brings_it()
    {
        var missing = Assert.Throws<DllNotFoundException>(() => NativeLibraries.Load("libexample0", "libquillon-none.so.9", "quillon-none"));
        Assert.StartsWith("libquillon-none.so.9 could not be loaded (install the Debian package libexample0)", missing.Message);

        // This half needs libvorbisfile.so.3 on the machine; without it, Load throws before any
        // export is looked up.
        var lib = NativeLibraries.Load("libvorbisfile3", "libvorbisfile.so.3");
        Assert.NotEqual(IntPtr.Zero, NativeLibraries.Export(lib, "ov_open_callbacks"));
        Assert.Contains("ov_no_such_call", Assert.Throws<EntryPointNotFoundException>(() => NativeLibraries.Export(lib, "ov_no_such_call")).Message);
    }
}
