using System.Globalization;

namespace Crayons.Frame;

/// <summary>
/// How the host's texts are read: fields separated by "|" and taken by position, numbers as
/// plain decimal integers in the invariant culture, words compared exactly.
/// </summary>
internal static class HostPayload
{
    public static string[] Fields(string? payload) => (payload ?? "").Split('|');

    /// <summary>An optional sign and decimal digits, nothing else (no spaces, no thousands marks).</summary>
    public static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
