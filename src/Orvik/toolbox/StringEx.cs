/*
 * Ends builder lines with a fixed CR LF, where AppendLine would follow Environment.NewLine.
 */
using System.Text;

namespace Orvik;

/// <summary>Windows line endings whatever the platform.</summary>
public static class StringEx
{
    public static StringBuilder AppendLineAsWin(this StringBuilder sb) => sb.Append("\r\n");

    /// <summary>
    /// A null string adds just the line ending.
    /// </summary>
    public static StringBuilder AppendLineAsWin(this StringBuilder sb, string str) => sb.Append(str).Append("\r\n");
}
