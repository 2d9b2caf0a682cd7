/*
 * Asks the native fontconfig library which font file best fits a pattern. Match loads a
 * configuration, parses and completes the pattern, takes the best match and reads its file path.
 * Every failure it handles gives null, which lets UiFont.Load try its known paths and then
 * raylib's built-in font.
 */
using System.Runtime.InteropServices;

namespace Kaldrix.Engine.Raylib;

/// <summary>Finds font files by name through fontconfig.</summary>
internal static unsafe partial class FontConfig
{
    private const string Lib = "libfontconfig.so.1";

    [LibraryImport(Lib)]
    private static partial IntPtr FcInitLoadConfigAndFonts();

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr FcNameParse(string name);

    [LibraryImport(Lib)]
    private static partial int FcConfigSubstitute(IntPtr config, IntPtr pattern, int kind);

    [LibraryImport(Lib)]
    private static partial void FcDefaultSubstitute(IntPtr pattern);

    [LibraryImport(Lib)]
    private static partial IntPtr FcFontMatch(IntPtr config, IntPtr pattern, out int result);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetString(IntPtr pattern, string obj, int n, out IntPtr value);

    [LibraryImport(Lib)]
    private static partial void FcPatternDestroy(IntPtr pattern);

    [LibraryImport(Lib)]
    private static partial void FcConfigDestroy(IntPtr config);

    /// <summary>The file fontconfig picks for a pattern such as "DejaVu Sans:bold", or null.</summary>
    public static string? Match(string pattern)
    {
        try
        {
            var config = FcInitLoadConfigAndFonts();
            if (config == IntPtr.Zero) return null;
            var pat = FcNameParse(pattern);
            // The null check on the pattern sits inside this try so that the configuration is
            // released even when parsing fails.
            try
            {
                if (pat == IntPtr.Zero) return null;
                // Both substitutions must come before the match: this one applies the
                // configuration's rules (kind 0 means a pattern), the next fills in properties
                // still unset.
                FcConfigSubstitute(config, pat, 0);
                FcDefaultSubstitute(pat);
                var match = FcFontMatch(config, pat, out int result);
                if (match == IntPtr.Zero || result != 0) return null;
                try
                {
                    // The returned string belongs to the match, so it is copied into a managed
                    // string before the finally block destroys the match. Index 0 asks for the
                    // first file value, and a result of 0 means it was found.
                    if (FcPatternGetString(match, "file", 0, out var file) != 0 || file == IntPtr.Zero) return null;
                    string? path = Marshal.PtrToStringUTF8(file);
                    return path is not null && File.Exists(path) ? path : null;
                }
                finally
                {
                    FcPatternDestroy(match);
                }
            }
            finally
            {
                if (pat != IntPtr.Zero) FcPatternDestroy(pat);
                FcConfigDestroy(config);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the library, or one of its functions, the lookup counts as no match rather
            // than an error.
            return null;
        }
    }
}
