/*
 * Parses JSON text by recursive descent in a single pass, with no separate token step. Parse wraps
 * the text in a Cursor, whose ReadValue picks a read method from the first character; objects and
 * arrays call back into ReadValue one level deeper. The position is the only state that changes
 * and the nested calls share it: a read method starts on the first character of its token and
 * leaves the position just past the last one. The first mismatch ends the whole parse, so a caller
 * gets a complete value or an exception, never a partial tree.
 */
using System.Globalization;
using System.Text;

namespace Tavric.SaveGameSystem;

/// <summary>
/// Reads the JSON of save records into <see cref="SGJsonObject"/>, strings, doubles, bools, null and
/// lists. Besides standard JSON it takes the bare numbers NaN, Infinity and -Infinity, which the
/// record number form writes for such floats. Bad text raises a <see cref="FormatException"/>.
/// </summary>
public static class SGJsonReader
{
    // Records are three levels deep; a deeper text is damage, not data, and must not exhaust the stack.
    const int MaxDepth = 64;

    /// <summary>
    /// Takes one value of any kind at the top, not just an object, so a caller has to check the
    /// type it gets back. A null result means the text held the word null; empty or blank text
    /// throws instead.
    /// </summary>
    public static object? Parse(string text)
    {
        var reader = new Cursor(text);
        reader.SkipWhiteSpace();
        var value = reader.ReadValue(0);
        reader.SkipWhiteSpace();
        // A valid value can still have more text behind it: "1 2" and "nullx" both read their
        // first part without complaint and are refused only here.
        if (!reader.AtEnd)
            throw reader.Error("Unexpected text after the JSON value");
        return value;
    }

    sealed class Cursor(string text)
    {
        int position;

        public bool AtEnd => position >= text.Length;

        /// <summary>
        /// Builds the exception and leaves the throw to the call site, where the compiler can see
        /// that the path ends. The position is where the cursor stands at that moment: the first
        /// letter of a wrong word, but the character after a bad escape.
        /// </summary>
        public FormatException Error(string message) =>
            new(message + " at position " + position.ToString(CultureInfo.InvariantCulture));

        public void SkipWhiteSpace()
        {
            // The pattern covers all four characters as one test, so the bounds check guards each
            // of them and the index cannot pass the end.
            while (position < text.Length && text[position] is ' ' or '\t' or '\n' or '\r')
                position++;
        }

        public object? ReadValue(int depth)
        {
            // The top value has depth 0 and each container adds 1. So 65 nested arrays pass if the
            // innermost is empty, but a value inside that one has depth 65 and is refused.
            if (depth > MaxDepth)
                throw Error("JSON nested too deeply");
            if (AtEnd)
                throw Error("Unexpected end of JSON");
            var c = text[position];
            switch (c)
            {
                case '{':
                    return ReadObject(depth);
                case '[':
                    return ReadArray(depth);
                case '"':
                    return ReadString();
                case 't':
                    ReadWord("true");
                    return true;
                case 'f':
                    ReadWord("false");
                    return false;
                case 'n':
                    ReadWord("null");
                    return null;
                case 'N':
                    ReadWord("NaN");
                    return double.NaN;
                case 'I':
                    ReadWord("Infinity");
                    return double.PositiveInfinity;
                default:
                    // Minus infinity comes this way too, as its first character is the minus. A
                    // leading '+' or '.' matches nothing and is refused.
                    if (c == '-' || (c >= '0' && c <= '9'))
                        return ReadNumber();
                    throw Error("Unexpected character '" + c + "'");
            }
        }

        void ReadWord(string word)
        {
            // The comparison stops at the end of the text, so a cut-off "tru" is simply unequal
            // and not an index error. Only the word's own length is compared; stray letters behind
            // it are left for the caller to refuse.
            if (string.CompareOrdinal(text, position, word, 0, word.Length) != 0)
                throw Error("Expected " + word);
            position += word.Length;
        }

        void Expect(char c)
        {
            if (AtEnd || text[position] != c)
                throw Error("Expected '" + c + "'");
            position++;
        }

        SGJsonObject ReadObject(int depth)
        {
            var obj = new SGJsonObject();
            position++;
            SkipWhiteSpace();
            // The empty object is handled apart because the loop demands a member name on every
            // round, which is also why a comma before the closing brace is an error.
            if (!AtEnd && text[position] == '}')
            {
                position++;
                return obj;
            }

            while (true)
            {
                SkipWhiteSpace();
                if (AtEnd || text[position] != '"')
                    throw Error("Expected a member name");
                var key = ReadString();
                SkipWhiteSpace();
                Expect(':');
                SkipWhiteSpace();
                // A repeated name keeps its first place but takes the last value:
                // {"a":1,"b":2,"a":3} gives a = 3, then b = 2.
                obj.Add(key, ReadValue(depth + 1));
                SkipWhiteSpace();
                if (AtEnd)
                    throw Error("Unexpected end of JSON object");
                if (text[position] == '}')
                {
                    position++;
                    return obj;
                }

                Expect(',');
            }
        }

        List<object?> ReadArray(int depth)
        {
            var list = new List<object?>();
            position++;
            SkipWhiteSpace();
            // Needed before the loop, which starts by reading a value: in [1,] the bracket after
            // the comma reaches ReadValue and is refused there.
            if (!AtEnd && text[position] == ']')
            {
                position++;
                return list;
            }

            while (true)
            {
                SkipWhiteSpace();
                list.Add(ReadValue(depth + 1));
                SkipWhiteSpace();
                if (AtEnd)
                    throw Error("Unexpected end of JSON array");
                if (text[position] == ']')
                {
                    position++;
                    return list;
                }

                Expect(',');
            }
        }

        string ReadString()
        {
            position++;
            var start = position;
            // A string without escapes is cut straight from the text; a builder is needed only
            // once a backslash turns up.
            while (position < text.Length && text[position] != '"' && text[position] != '\\')
                position++;
            if (position < text.Length && text[position] == '"')
                return text.Substring(start, position++ - start);

            // Reached at the first backslash or at the end of the text. The plain stretch so far
            // is copied and the loop goes on from the same position, so it also reports a string
            // that never closes.
            var result = new StringBuilder(text, start, position - start, position - start + 16);
            while (true)
            {
                if (AtEnd)
                    throw Error("Unterminated string");
                var c = text[position++];
                if (c == '"')
                    return result.ToString();
                if (c != '\\')
                {
                    result.Append(c);
                    continue;
                }

                if (AtEnd)
                    throw Error("Unterminated escape");
                var e = text[position++];
                switch (e)
                {
                    case '"':
                    case '\\':
                    case '/':
                        result.Append(e);
                        break;
                    case 'b':
                        result.Append('\b');
                        break;
                    case 'f':
                        result.Append('\f');
                        break;
                    case 'n':
                        result.Append('\n');
                        break;
                    case 'r':
                        result.Append('\r');
                        break;
                    case 't':
                        result.Append('\t');
                        break;
                    case 'u':
                        // The length test has to come first, since slicing a short tail would
                        // raise a different exception type. The four hex digits make one UTF-16
                        // unit, 0041 giving 'A'; a character beyond 16 bits arrives as two escapes
                        // in a row, one for each surrogate.
                        if (position + 4 > text.Length
                            || !int.TryParse(text.AsSpan(position, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                            throw Error("Bad \\u escape");
                        result.Append((char)code);
                        position += 4;
                        break;
                    default:
                        throw Error("Bad escape '\\" + e + "'");
                }
            }
        }

        double ReadNumber()
        {
            var start = position;
            if (text[position] == '-')
            {
                position++;
                if (!AtEnd && text[position] == 'I')
                {
                    ReadWord("Infinity");
                    return double.NegativeInfinity;
                }
            }

            // Counts the integer part only.
            var digits = SkipDigits();
            if (!AtEnd && text[position] == '.')
            {
                position++;
                if (SkipDigits() == 0)
                    throw Error("Expected digits after '.'");
            }

            if (!AtEnd && text[position] is 'e' or 'E')
            {
                position++;
                if (!AtEnd && text[position] is '+' or '-')
                    position++;
                if (SkipDigits() == 0)
                    throw Error("Expected exponent digits");
            }

            // Catches a lone minus, and "-.5", which gets through the fraction step with no
            // integer digits.
            if (digits == 0)
                throw Error("Expected digits");
            return double.Parse(text.AsSpan(start, position - start), NumberStyles.Float, CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// Returns how many digits were passed, so that callers can insist on at least one.
        /// </summary>
        int SkipDigits()
        {
            var start = position;
            while (position < text.Length && text[position] >= '0' && text[position] <= '9')
                position++;
            return position - start;
        }
    }
}
