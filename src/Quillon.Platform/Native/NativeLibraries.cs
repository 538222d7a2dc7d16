using System.Runtime.InteropServices;

namespace Quillon.Platform.Native;

/// <summary>Loads a system library by the first of several names that resolves, once per name list.</summary>
public static class NativeLibraries
{
    /// <summary>The library's handle; throws <see cref="DllNotFoundException"/> naming the Debian package when none loads.</summary>
    public static IntPtr Load(string package, params string[] names)
    {
        Exception? last = null;
        foreach (var name in names)
        {
            try
            {
                return NativeLibrary.Load(name, typeof(NativeLibraries).Assembly, null);
            }
            catch (DllNotFoundException e)
            {
                last = e;
            }
            catch (BadImageFormatException e)
            {
                last = e;
            }
        }
        if (names.Length == 0)
            throw new DllNotFoundException($"no library name to try for the Debian package {package}");
        throw new DllNotFoundException($"{names[0]} could not be loaded (install the Debian package {package}): {last?.Message}", last);
    }

    /// <summary>An exported function's address; throws <see cref="EntryPointNotFoundException"/> naming it.</summary>
    public static IntPtr Export(IntPtr library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var address)
            ? address
            : throw new EntryPointNotFoundException($"the library has no function {name}");
}
