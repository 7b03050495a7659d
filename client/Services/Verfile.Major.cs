using System.Globalization;
using Ky.Client.Framework;
using Ky.Engine.Values;

namespace Ky.Client.Services;

public partial class Verfile
{
    /// <summary>The record of the application package: its dotted version, file name, MD5 code and size.</summary>
    public sealed class Major : JsonClass<Major>
    {
        public const string File = "verfile_major.txt";

        public string? ver;
        public string? file;
        public string? code;
        public int size;

        /// <summary>
        /// 1 when <paramref name="ver1"/> is newer than <paramref name="ver2"/>, -1 when older, 0 when equal,
        /// comparing the dotted parts as numbers (a missing part counts 0). An empty version, or one with a
        /// part that is not a decimal integer, is older than any other.
        /// </summary>
        public static int Compare(string? ver1, string? ver2)
        {
            int[]? parts1 = Parse(ver1);
            if (parts1 is null)
            {
                return -1;
            }

            int[]? parts2 = Parse(ver2);
            if (parts2 is null)
            {
                return 1;
            }

            for (int i = 0; i < Math.Max(parts1.Length, parts2.Length); i++)
            {
                int a = i < parts1.Length ? parts1[i] : 0;
                int b = i < parts2.Length ? parts2[i] : 0;
                if (a != b)
                {
                    return a > b ? 1 : -1;
                }
            }

            return 0;
        }

        public int Compare(string? ver_) => Compare(ver, ver_);

        private static int[]? Parse(string? version)
        {
            if (string.IsNullOrEmpty(version))
            {
                return null;
            }

            string[] texts = version.Split('.');
            int[] parts = new int[texts.Length];
            for (int i = 0; i < texts.Length; i++)
            {
                if (!int.TryParse(texts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out parts[i]))
                {
                    KyDbg.Warning("KyClient -> Verfile -> Major -> Compare -> not a version, counted as unknown, ver = ", version);
                    return null;
                }
            }

            return parts;
        }
    }
}
