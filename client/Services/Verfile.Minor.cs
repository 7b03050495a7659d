using System.Globalization;
using Ky.Client.Framework;
using Ky.Engine.Values;

namespace Ky.Client.Services;

public partial class Verfile
{
    /// <summary>The record of the loose content files: an integer version, optionally marked "-patch", and the files.</summary>
    public sealed class Minor : JsonClass<Minor>
    {
        public const string File = "verfile_minor.txt";

        /// <summary>The suffix of a patched minor version, which is older than the same number without it.</summary>
        public const string Flag = "-patch";

        public string? ver;
        public List<Finfo> finfoList = [];

        /// <summary>
        /// 1 when <paramref name="ver1"/> is newer, -1 when older, 0 when equal: the numbers decide, and with
        /// equal numbers a version carrying "-patch" is the older. An empty version, or one that is no
        /// decimal integer, is older than any other.
        /// </summary>
        public static int Compare(string? ver1, string? ver2)
        {
            if (Parse(ver1) is not var (number1, patch1))
            {
                return -1;
            }

            if (Parse(ver2) is not var (number2, patch2))
            {
                return 1;
            }

            if (number1 != number2)
            {
                return number1 > number2 ? 1 : -1;
            }

            return patch1 == patch2 ? 0 : (patch1 ? -1 : 1);
        }

        public int Compare(string? ver_) => Compare(ver, ver_);

        private static (int Number, bool Patch)? Parse(string? version)
        {
            if (string.IsNullOrEmpty(version))
            {
                return null;
            }

            bool patch = version.EndsWith(Flag, StringComparison.Ordinal);
            string number = patch ? version[..^Flag.Length] : version;
            if (!int.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            {
                KyDbg.Warning("KyClient -> Verfile -> Minor -> Compare -> not a version, counted as unknown, ver = ", version);
                return null;
            }

            return (value, patch);
        }
    }
}
