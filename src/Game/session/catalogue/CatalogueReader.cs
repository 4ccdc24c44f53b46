/*
 * Turns the UTF-8 bytes of one catalogue table into objects in a single forward pass. Table
 * creates the reader and the table object; Object reads property names and hands each to a
 * MemberReader delegate, which calls back into Int, String, Rows and the others for the value.
 * Those methods first step to the value's token with Next, while NullableString and ColourValue
 * work on the token already current. The owner, tableMember, index and rowMember fields follow the
 * position so that errors can say where they arose.
 */
using System.Text.Json;
using Engine;

namespace Game.session.catalogue;

/// <summary>Reads the members of one catalogue object named <paramref name="name"/>; false when it has none of that name.</summary>
internal delegate bool MemberReader<in T>(ref CatalogueReader reader, T row, string name);

/// <summary>
/// Reads one catalogue table straight from its bytes, with System.Text.Json's reader and the serializer's rules and
/// error texts: comments and trailing commas are allowed; unknown members, enumerations by number, nulls where a row
/// does not allow them and anything after the table are errors, named with their path, line and position.
/// </summary>
internal ref struct CatalogueReader
{
    static readonly JsonReaderOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    readonly ReadOnlySpan<byte> json;
    Utf8JsonReader reader;
    Type owner = typeof(object);
    string? tableMember;
    /// <summary>
    /// Position in the current list, or -1 outside one. It also tells Object whether a name belongs
    /// to a row or to the table, so lists can't be nested.
    /// </summary>
    int index = -1;
    string? rowMember;

    CatalogueReader(ReadOnlySpan<byte> json)
    {
        this.json = json;
        reader = new Utf8JsonReader(json, Options);
    }

    /// <summary>The table in <paramref name="json"/>, or null when the whole document is null.</summary>
    public static T? Table<T>(ReadOnlySpan<byte> json, MemberReader<T> members) where T : class, new()
    {
        var r = new CatalogueReader(json);
        r.Next();
        var table = r.reader.TokenType switch
        {
            JsonTokenType.Null => null,
            JsonTokenType.StartObject => r.Object(new T(), members),
            _ => throw r.Unconvertible(typeof(T)),
        };
        // Reads past the table's end: Read returns false when the bytes are used up and throws if
        // another token follows.
        r.Next();
        return table;
    }

    public int Int()
    {
        Next();
        // The token type is tested first because TryGetInt32 throws InvalidOperationException on
        // anything but a number.
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var value)) throw Unconvertible(typeof(int));
        return value;
    }

    public float Float()
    {
        Next();
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out var value)) throw Unconvertible(typeof(float));
        return value;
    }

    public double Double()
    {
        Next();
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out var value)) throw Unconvertible(typeof(double));
        return value;
    }

    public bool Bool()
    {
        Next();
        return reader.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw Unconvertible(typeof(bool)),
        };
    }

    /// <summary>A text member of a row, never null.</summary>
    public string String()
    {
        Next();
        return NullableString() ?? throw NotNullable();
    }

    /// <summary>An enumeration member by name, in any case; a number, even in quotes, is an error.</summary>
    public int Enum(Type type)
    {
        Next();
        // Enum.TryParse also accepts digits in text, so IsInteger rules out "3" or " -1 "
        // beforehand. Unboxing the result to int needs an enumeration whose underlying type is
        // int.
        if (reader.TokenType == JsonTokenType.String && NullableString() is { } text && !IsInteger(text)
            && System.Enum.TryParse(type, text, ignoreCase: true, out var value))
            return (int)value;
        throw Unconvertible(type);
    }

    public Color Colour()
    {
        Next();
        return ColourValue();
    }

    public List<T> Rows<T>(MemberReader<T> members) where T : class, new()
    {
        var rows = new List<T>();
        StartList(typeof(List<T>));
        while (NextElement(rows.Count))
        {
            rows.Add(reader.TokenType switch
            {
                JsonTokenType.Null => null!,
                JsonTokenType.StartObject => Object(new T(), members),
                _ => throw Unconvertible(typeof(T)),
            });
        }
        return rows;
    }

    /// <summary>A list of names; a null entry is left to the load rules.</summary>
    public List<string> Names()
    {
        var names = new List<string>();
        StartList(typeof(List<string>));
        while (NextElement(names.Count)) names.Add(NullableString()!);
        return names;
    }

    public List<Color> Colours()
    {
        var colours = new List<Color>();
        StartList(typeof(List<Color>));
        while (NextElement(colours.Count)) colours.Add(ColourValue());
        return colours;
    }

    T Object<T>(T row, MemberReader<T> members)
    {
        // The table's type is put back after a row, so later errors about the table name the right
        // class.
        var outer = owner;
        owner = typeof(T);
        while (true)
        {
            Next();
            if (reader.TokenType == JsonTokenType.EndObject) break;
            var name = reader.GetString()!;
            if (index >= 0) rowMember = name;
            else tableMember = name;
            if (!members(ref this, row, name))
                throw new JsonException($"The JSON property '{name}' could not be mapped to any .NET member contained in type '{owner}'.");
            // Cleared once the value is read, so an error at the next element is placed at [4] and
            // not at [4].skillid.
            if (index >= 0) rowMember = null;
            else tableMember = null;
        }
        owner = outer;
        return row;
    }

    void StartList(Type list)
    {
        Next();
        if (reader.TokenType == JsonTokenType.Null) throw NotNullable();
        if (reader.TokenType != JsonTokenType.StartArray) throw Unconvertible(list);
    }

    bool NextElement(int count)
    {
        // Set before the token is read, so a syntax error at the fourth element is reported with
        // [3].
        index = count;
        Next();
        if (reader.TokenType != JsonTokenType.EndArray) return true;
        index = -1;
        return false;
    }

    string? NullableString()
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        // GetString throws InvalidOperationException when the token isn't text; it is turned into
        // the JsonException used for other bad values.
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            throw Unconvertible(typeof(string));
        }
    }

    Color ColourValue()
    {
        if (reader.TokenType == JsonTokenType.Null) throw new JsonException("colour is null");
        if (reader.TokenType != JsonTokenType.String) throw Unconvertible(typeof(Color));
        try
        {
            return Color.FromHex(reader.GetString()!);
        }
        catch (FormatException e)
        {
            throw new JsonException(e.Message, e);
        }
    }

    // The reader's own errors name line and position; the path goes before them.
    void Next()
    {
        try
        {
            // The whole document is in one buffer, so Read throws on truncated input and returns
            // false only at the end; the result can be ignored.
            reader.Read();
        }
        catch (JsonException e)
        {
            // Cutting at the last match puts the path just before the position, as in: Path:
            // $.dbitems[2] | LineNumber: 7.
            var at = e.Message.LastIndexOf(" LineNumber: ", StringComparison.Ordinal);
            var message = at >= 0 ? $"{e.Message[..at]} Path: {Path} |{e.Message[at..]}" : $"{e.Message} Path: {Path}.";
            throw new JsonException(message, Path, e.LineNumber, e.BytePositionInLine, e);
        }
    }

    JsonException Unconvertible(Type type) => Located($"The JSON value could not be converted to {type}.");

    JsonException NotNullable() =>
        Located($"The property or field '{rowMember ?? tableMember}' on type '{owner}' doesn't allow setting null values. Consider updating its nullability annotation.");

    JsonException Located(string message)
    {
        // Line and column count from 0 and mark the end of the current token. With 10 bytes read
        // and the last newline at offset 6, the column is 10 - 6 - 1 = 3; with no newline
        // LastIndexOf gives -1 and the column is 10.
        var read = json[..(int)reader.BytesConsumed];
        var line = read.Count((byte)'\n');
        var column = read.Length - read.LastIndexOf((byte)'\n') - 1;
        return new JsonException($"{message} Path: {Path} | LineNumber: {line} | BytePositionInLine: {column}.", Path, line, column);
    }

    /// <summary>
    /// Gives $.dbskills[3].skillid inside a row, $.dbskills for the list itself and $ before a
    /// member is read.
    /// </summary>
    readonly string Path => "$" + (tableMember is null ? "" : "." + tableMember) + (index >= 0 ? $"[{index}]" : "") + (rowMember is null ? "" : "." + rowMember);

    static bool IsInteger(string text)
    {
        // Trimmed because TryParse ignores outer white space as well. A lone sign leaves no digits
        // and gives false, and TryParse then refuses it.
        var digits = text.AsSpan().Trim();
        if (digits is ['+' or '-', ..]) digits = digits[1..];
        return !digits.IsEmpty && !digits.ContainsAnyExceptInRange('0', '9');
    }
}
