namespace Fletch.Bench.Fuzz;

/// <summary>The values mutations put in place of a file's own: wrong types, numbers at and past every limit, broken references.</summary>
public static class HostileValues
{
    /// <summary>YAML text of values of the wrong type for most fields.</summary>
    public static readonly string[] WrongTypes =
    [
        "abc", "\"7\"", "'1.5'", "true", "false", "yes", "~", "null", "\"\"", "''", "[1, 2]", "[]", "[[]]", "{a: 1}", "{}",
        "\"@Nope\"", "./Nope", "0x1F", "0o17", "1_000", "12abc", "1,5", "\"#zzz\"", "\"#12345\"", "'#ff00ff00ff'", "2001-12-14",
        "1:30", "Infinity", "NaN", "\"\\0\"", "\"\\t\"", "\"\\uD800\"", "\"\\u202E\"", "|\n  two\n  lines", "\"" + new string('x', 300) + "\"",
    ];

    /// <summary>YAML numbers at and past the limits of float, int and the game's ranges.</summary>
    public static readonly string[] Numbers =
    [
        ".nan", ".NaN", ".inf", "-.inf", "+.inf", ".Inf", "1e308", "-1e308", "1.7976931348623157e308", "1e309", "-1e309",
        "1e39", "-1e39", "3.4028236e38", "3.4e38", "-3.4e38", "1e-45", "1e-46", "4.9e-324", "1e-400", "0", "-0", "-0.0",
        "-1", "-0.001", "-1000000", "1e9", "1e12", "2147483647", "2147483648", "-2147483648", "-2147483649", "4294967296",
        "9223372036854775807", "9223372036854775808", "18446744073709551616", "99999999999999999999999",
        "1" + new string('0', 400), "0." + new string('0', 400) + "1", "1e+2147483648", "0.5", "1.5", "31", "32", "-31",
        "65536", "16777217", "100000",
    ];

    /// <summary>References to objects, templates and components that are missing, odd or point upward.</summary>
    public static readonly string[] References =
    [
        "./Nope", "\"@Nope\"", "..", "../..", "/", ".", "./", "\"@\"", "\"@Dart/Nope\"", "\"UI#Nope\"", "\"#\"", "Runner/../..",
        "./../../..", "\"@@Dart\"", "\"Runner#\"", "\"#Bullet\"", "./Ring0/Ring0/Ring0", "\"\"", "Track/Platforms", "UI",
    ];

    /// <summary>YAML tags put before a value.</summary>
    public static readonly string[] Tags =
    [
        "!!str", "!!int", "!!float", "!!bool", "!!null", "!!map", "!!seq", "!!binary", "!!timestamp", "!nope",
        "!<tag:yaml.org,2002:str>", "!!python/object:os.system", "!!merge",
    ];

    /// <summary>Byte runs that are not UTF-8 or are odd in it: NUL, a lone continuation, an overlong NUL, a surrogate, a BOM, a line separator, escapes.</summary>
    public static readonly byte[][] OddBytes =
    [
        [0x00], [0xFF], [0xFE], [0xC0, 0x80], [0x80], [0xED, 0xA0, 0x80], [0xEF, 0xBB, 0xBF], [0xF4, 0x90, 0x80, 0x80],
        [0xE2, 0x80, 0xA8], [0x1B], [0x0D], [0x09], [0xC2, 0x85], [0xF0, 0x9F, 0x98], [0x7F],
    ];

    /// <summary>JSON values of every type, for fields of an input line.</summary>
    public static readonly string[] JsonWrongTypes =
    [
        "\"one\"", "\"1\"", "true", "false", "null", "[1]", "[]", "{}", "{\"frame\":1}", "[1,2,3]", "[\"C\"]", "\"\"",
        "[null, null]", "[[1, 2]]", "\"\\u0000\"", "\"\\uD800\"",
    ];

    /// <summary>JSON numbers at and past the limits of float and int (some of them not JSON at all).</summary>
    public static readonly string[] JsonNumbers =
    [
        "1e39", "-1e39", "1e308", "-1e308", "1e309", "1e400", "-1e400", "3.4028236e38", "3.4e38", "1e-46", "5e-324", "-0",
        "-0.0", "0", "-1", "-0.5", "0.5", "1.5", "2147483647", "2147483648", "-2147483649", "4294967296",
        "9223372036854775808", "123456789012345678901234567890", "1" + new string('0', 400), "1e+2147483648", "NaN",
        "Infinity", "-Infinity", ".5", "01", "+1", "0x10", "1e", "100000", "65535", "65536",
    ];

    /// <summary>Key names for an input line's keys list: real ones, wrong case, the empty key, and junk.</summary>
    public static readonly string[] KeyNames =
    [
        "\"C\"", "\"c\"", "\"None\"", "\"\"", "\"C C\"", "1", "\"Escape\"", "\"Space\"", "\"Enter\"", "\"A\"", "\"F12\"",
        "\"0\"", "\"-1\"", "null", "\"Nope\"",
    ];
}
