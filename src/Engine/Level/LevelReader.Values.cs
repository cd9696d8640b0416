/*
 * Turns YAML nodes into typed .NET values for the level reader. Convert is the hub: it picks a
 * reader by the target type, and the list, dictionary and record readers call it again for their
 * parts, so nested data is handled by recursion. The readers share one contract: true with the
 * result in the out parameter, or false, with the problem reported through Error unless it was
 * reported before. A Site travels down with the recursion and grows by a field name or an index at
 * each level, so a message can point at the exact value. Type tests such as ListElementType and
 * IsRecord decide which reader applies.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Fletch.Engine.Animation;
using Fletch.Engine.Assets;
using Fletch.Engine.Core;
using YamlDotNet.RepresentationModel;
using static Fletch.Engine.Level.Yaml;

namespace Fletch.Engine.Level;

internal sealed partial class LevelReader
{
    /// <summary>
    /// Converts a YAML value to a value of <paramref name="type"/>. Paths resolve from
    /// <paramref name="holder"/> (null where object paths cannot be used). A plain record is
    /// filled into <paramref name="current"/> when that is one already. False when the value
    /// does not fit; the reason is reported.
    /// </summary>
    bool Convert(YamlNode node, Type type, Site site, SceneObject holder, object current, out object value)
    {
        // The tests below run from exact types to broader families, and the first match wins. A
        // new special type has to be tested before IsRecord, which accepts nearly any struct.
        value = null;
        // For a nullable type a null node is a success with a null value. Anything else is read as
        // the underlying type; boxing an int? that has a value gives a plain boxed int, so no
        // wrapping is needed afterwards.
        if (Nullable.GetUnderlyingType(type) is { } under)
            return IsNull(node) || Convert(node, under, site, holder, null, out value);

        if (type == typeof(string)) return ReadString(node, site, out value);
        if (type == typeof(bool))
        {
            if (!ReadBool(node, site, out var b)) return false;
            value = b;
            return true;
        }
        if (IsInteger(type)) return ReadInteger(node, type, site, out value);
        if (type == typeof(float))
        {
            if (!ReadSingle(node, site, out var f)) return false;
            value = f;
            return true;
        }
        if (type == typeof(double) || type == typeof(decimal))
        {
            // Both types are read through double, so a decimal carries no more precision than a
            // double does.
            if (!ReadNumber(node, site, out var d)) return false;
            if (type == typeof(double)) value = d;
            else
            {
                // A finite double can still exceed what decimal holds: 1e300 passes ReadNumber,
                // but the cast throws, and the exception becomes an ordinary level error.
                try { value = (decimal)d; }
                catch (OverflowException) { Error(node, site, $"{Describe(node)} is out of range"); return false; }
            }
            return true;
        }
        if (type.IsEnum) return ReadEnum(node, type, site, out value);
        if (type == typeof(Vector2))
        {
            if (!ReadFloats(node, site, 2, out var f)) return false;
            value = new Vector2(f[0], f[1]);
            return true;
        }
        if (type == typeof(Vector3))
        {
            if (!ReadFloats(node, site, 3, out var f)) return false;
            value = new Vector3(f[0], f[1], f[2]);
            return true;
        }
        if (type == typeof(Vector4))
        {
            if (!ReadFloats(node, site, 4, out var f)) return false;
            value = new Vector4(f[0], f[1], f[2], f[3]);
            return true;
        }
        if (type == typeof(Quaternion))
        {
            // A rotation is written as three angles, not as the four parts of a quaternion, so the
            // default wording of ReadFloats is replaced to say so.
            if (!ReadFloats(node, site, 3, out var f, "3 numbers (Euler degrees)")) return false;
            value = MathUtil.Euler(f[0], f[1], f[2]);
            return true;
        }
        if (type == typeof(Color))
        {
            if (!ReadColor(node, site, out var c)) return false;
            value = c;
            return true;
        }
        // Assets, objects, nodes and components are classes too, but a level file refers to them
        // instead of spelling out their members, so they branch off before the record test.
        if (typeof(Asset).IsAssignableFrom(type)) return ReadAssetReference(node, type, site, out value);
        if (type == typeof(SceneObject) || type == typeof(Node) || typeof(Component).IsAssignableFrom(type))
            return ReadReference(node, type, site, holder, out value);
        // Only one-dimensional arrays are read here. An array of higher rank matches none of the
        // later tests either, because IsRecord rejects arrays, and ends in the error below.
        if (type.IsArray && type.GetArrayRank() == 1) return ReadList(node, type.GetElementType(), array: true, site, holder, out value);
        if (ListElementType(type) is { } element) return ReadList(node, element, array: false, site, holder, out value);
        if (DictionaryValueType(type) is { } valueType) return ReadDictionary(node, valueType, site, holder, out value);
        // This is the only branch that uses current; the others build their value from the node
        // alone.
        if (IsRecord(type)) return ReadRecord(node, type, site, holder, current, out value);

        // Reached by types that no reader takes, such as delegates, abstract classes and
        // dictionaries whose keys are not strings.
        Error(node, site, $"a field of type {TypeName(type)} cannot be set from a level file");
        return false;
    }

    // ---------- scalars ----------

    bool ReadString(YamlNode node, Site site, out object value)
    {
        value = null;
        if (node is not YamlScalarNode s)
        {
            Error(node, site, $"expected text, got {Describe(node)}");
            return false;
        }
        // A null scalar gives null unless its text is empty, in which case the result is the empty
        // string. A string field left blank after its colon therefore becomes "" and not null.
        value = IsNull(s) && s.Value != "" ? null : s.Value ?? "";
        return true;
    }

    /// <summary>
    /// Accepts three spellings of each word and nothing else, so yes, no, on and 1 are errors. A
    /// list or a map makes the cast give null, which matches no case and reaches the same error.
    /// </summary>
    bool ReadBool(YamlNode node, Site site, out bool value)
    {
        value = false;
        switch ((node as YamlScalarNode)?.Value)
        {
            case "true" or "True" or "TRUE": value = true; return true;
            case "false" or "False" or "FALSE": return true;
        }
        Error(node, site, $"expected true or false, got {Describe(node)}");
        return false;
    }

    /// <summary>
    /// Reads the YAML spellings of infinity and not-a-number first, since double.TryParse does not
    /// know them with the leading dot. The rest is parsed with the invariant culture, so 1.5 means
    /// the same on a machine that writes decimals with a comma; thousands separators are not
    /// accepted.
    /// </summary>
    static bool TryParseNumber(string text, out double d)
    {
        d = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        switch (text.Trim())
        {
            case ".inf" or ".Inf" or ".INF" or "+.inf" or "+.Inf" or "+.INF": d = double.PositiveInfinity; return true;
            case "-.inf" or "-.Inf" or "-.INF": d = double.NegativeInfinity; return true;
            case ".nan" or ".NaN" or ".NAN": d = double.NaN; return true;
        }
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out d);
    }

    /// <summary>A finite number: .nan and .inf are refused here, so no level value is ever one.</summary>
    bool ReadNumber(YamlNode node, Site site, out double value)
    {
        // On a false return, value may still hold the refused infinity or NaN, so callers use it
        // only after true.
        value = 0;
        if (node is YamlScalarNode s && !IsNull(s) && TryParseNumber(s.Value, out value))
        {
            // Besides the dotted spellings, double.TryParse itself can produce a non-finite
            // result, from the text NaN for example, so the check is made on the parsed value and
            // not on the text.
            if (double.IsFinite(value)) return true;
            Error(node, site, $"expected a finite number, got {Describe(node)}");
            return false;
        }
        Error(node, site, $"expected a number, got {Describe(node)}");
        return false;
    }

    /// <summary>A finite number that a float holds (1e308 would read as infinity).</summary>
    bool ReadSingle(YamlNode node, Site site, out float value)
    {
        value = 0f;
        if (!ReadNumber(node, site, out var d)) return false;
        // The cast does not throw: 1e39 is a valid double but turns into float infinity, which the
        // next test catches. A value too small for float, such as 1e-60, becomes 0 and is
        // accepted.
        value = (float)d;
        if (float.IsFinite(value)) return true;
        Error(node, site, $"{Describe(node)} is out of range for float");
        return false;
    }

    /// <summary>
    /// Lists the types that ReadInteger can fill. Types such as char and nint are left out and fall
    /// through to the later tests in Convert.
    /// </summary>
    static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    /// <summary>
    /// Parses to a long first and narrows to the wanted type at the end, so a single path serves
    /// all the integer types.
    /// </summary>
    bool ReadInteger(YamlNode node, Type type, Site site, out object value)
    {
        value = null;
        var s = node as YamlScalarNode;
        long whole;
        if (s == null || IsNull(s)) { Error(node, site, $"expected a whole number, got {Describe(node)}"); return false; }
        if (!long.TryParse(s.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out whole))
        {
            // Whole numbers in another notation are accepted: 2.0 gives 2 and 1e3 gives 1000,
            // while 2.5 fails the Floor test. The 9e18 bound stays below long.MaxValue (about
            // 9.22e18), so the cast to long cannot overflow.
            if (TryParseNumber(s.Value, out var d) && double.IsFinite(d) && Math.Floor(d) == d && Math.Abs(d) < 9e18) whole = (long)d;
            else { Error(node, site, TryParseNumber(s.Value, out _) ? $"expected a whole number, got {Describe(node)}" : $"expected a number, got {Describe(node)}"); return false; }
        }
        // ChangeType checks the range of the target: 300 for a byte or -1 for a uint throws
        // OverflowException, which is reported. The System prefix is needed because Convert alone
        // means the method of this class.
        try { value = System.Convert.ChangeType(whole, type, CultureInfo.InvariantCulture); return true; }
        catch (OverflowException) { Error(node, site, $"{whole} is out of range for {TypeName(type)}"); return false; }
    }

    bool ReadEnum(YamlNode node, Type type, Site site, out object value)
    {
        value = null;
        var names = Enum.GetNames(type);
        // Built before the node is examined because both error messages below list the allowed
        // names.
        var list = $"{type.Name} ({string.Join(", ", names)})";
        if (node is YamlSequenceNode seq && type.IsDefined(typeof(FlagsAttribute)))
        {
            // Flags: a list of names, combined.
            ulong bits = 0;
            // The loop goes on after a bad item so that each wrong name gets its own error, but a
            // value is produced only when all items were good.
            bool ok = true;
            foreach (var item in seq.Children)
            {
                // Each item goes through this same method, and its bits are merged with OR: names
                // worth 1 and 4 give 5. An empty list gives 0.
                if (ReadEnum(item, type, site, out var one)) bits |= System.Convert.ToUInt64(one, CultureInfo.InvariantCulture);
                else ok = false;
            }
            if (ok) value = Enum.ToObject(type, bits);
            return ok;
        }
        if (node is not YamlScalarNode s || IsNull(s))
        {
            Error(node, site, $"expected a {list}, got {Describe(node)}");
            return false;
        }
        var text = s.Value.Trim();
        // Names are compared exactly before Enum.Parse is called, because Enum.Parse on raw text
        // would also accept numbers such as 3 and comma-separated names.
        foreach (var n in names)
            if (n == text) { value = Enum.Parse(type, n); return true; }
        Error(node, site, $"'{text}' is not a {list}");
        return false;
    }

    /// <summary>Reads the value as one of the enum's names written with a lower-case first letter (box, scrollingTexture …).</summary>
    bool ReadLowerEnum<T>(YamlNode node, Site site, string noun, out T value) where T : struct, Enum
    {
        value = default;
        var names = Enum.GetNames<T>();
        // Runs parallel to names, so index i in one belongs to index i in the other. The match is
        // case-sensitive: box finds Box, but writing Box is an error.
        var written = names.Select(n => char.ToLowerInvariant(n[0]) + n[1..]).ToArray();
        if (node is YamlScalarNode s && !IsNull(s))
        {
            var text = s.Value.Trim();
            for (int i = 0; i < names.Length; i++)
                if (written[i] == text) { value = Enum.Parse<T>(names[i]); return true; }
            Error(node, site, $"'{text}' is not a {noun} ({string.Join(", ", written)})");
            return false;
        }
        Error(node, site, $"expected a {noun} ({string.Join(", ", written)}), got {Describe(node)}");
        return false;
    }

    /// <summary>A list of exactly <paramref name="count"/> numbers.</summary>
    bool ReadFloats(YamlNode node, Site site, int count, out float[] values, string expected = null)
    {
        // Stays null unless the count is right and every number could be read, so a caller never
        // gets a half-filled array.
        values = null;
        expected ??= $"{count} numbers";
        if (node is not YamlSequenceNode seq)
        {
            Error(node, site, $"expected {expected}, got {Describe(node)}");
            return false;
        }
        if (seq.Children.Count != count)
        {
            Error(node, site, $"expected {expected}, got {seq.Children.Count}");
            return false;
        }
        var result = new float[count];
        bool ok = true;
        for (int i = 0; i < count; i++)
        {
            // Reading continues after a bad number, so [1, x, y] gives two errors. They carry the
            // site of the whole list, without an index.
            if (ReadSingle(seq.Children[i], site, out var f)) result[i] = f;
            else ok = false;
        }
        if (ok) values = result;
        return ok;
    }

    const string ColourForms = "\"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)]";

    bool ReadColor(YamlNode node, Site site, out Color color)
    {
        color = Color.white;
        if (node is YamlScalarNode s)
        {
            if (!IsNull(s) && Color.TryParseHex(s.Value.Trim(), out color)) return true;
            // In YAML an unquoted # after a space starts a comment, so color: #ff0000 arrives as
            // an empty value. The hint tells the writer why a colour that is plainly in the file
            // was not seen.
            var hint = IsNull(s) && s.Value == "" ? " (put hex colours in quotes: a # after a space starts a comment)" : "";
            Error(node, site, $"expected a colour {ColourForms}, got {Describe(node)}{hint}");
            return false;
        }
        if (node is YamlSequenceNode seq && seq.Children.Count is 3 or 4)
        {
            // The count passed is the list's own length, already known to be 3 or 4, so ReadFloats
            // can fail here only on an item that is not a usable number.
            if (!ReadFloats(node, site, seq.Children.Count, out var f)) return false;
            if (f.Any(x => x < 0f || x > 1f))
            {
                Error(node, site, $"colour parts are 0 … 1, got [{string.Join(", ", f.Select(x => x.ToString(CultureInfo.InvariantCulture)))}]");
                return false;
            }
            // Three parts mean an opaque colour: [1, 0.5, 0] gets alpha 1.
            color = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            return true;
        }
        Error(node, site, $"expected a colour {ColourForms}, got {Describe(node)}");
        return false;
    }

    // ---------- assets ----------

    static string AssetKind(Type type) =>
        type == typeof(AnimationCurve) ? "curve"
        : type == typeof(AnimationClip) ? "clip"
        : type == typeof(AnimatorController) ? "controller"
        : type == typeof(Asset) ? "asset"
        : char.ToLowerInvariant(type.Name[0]) + type.Name[1..];

    /// <summary>
    /// Gives the asset named by a scalar, or null for a null node, which counts as a valid way to
    /// leave the reference empty.
    /// </summary>
    bool ReadAssetReference(YamlNode node, Type type, Site site, out object value)
    {
        value = null;
        if (IsNull(node)) return true;
        // The test holds for AnimationCurve and for its base types, so a field typed as Asset also
        // takes a list of curve keys.
        if (node is YamlSequenceNode seq && type.IsAssignableFrom(typeof(AnimationCurve)))
        {
            // A curve written in place.
            if (!ReadCurveKeys(seq, site, out var keys)) return false;
            // A curve written in place belongs to this one field: it has an empty name and is not
            // added to the scene's assets here.
            value = new AnimationCurve(keys) { name = "" };
            return true;
        }
        // The kind is both the word shown in messages and half of the key in brokenAssets, so
        // failed assets must be recorded under the same words or the lookup below misses them.
        var kind = AssetKind(type);
        if (node is not YamlScalarNode s)
        {
            var also = type.IsAssignableFrom(typeof(AnimationCurve)) ? " or a list of keys" : "";
            Error(node, site, $"expected the name of a {kind}{also}, got {Describe(node)}");
            return false;
        }
        var name = s.Value.Trim();
        var asset = scene.assets.Get(type, name);
        if (asset == null)
        {
            // One that was written but failed has had its error already.
            if (brokenAssets.Contains((kind, name)) || (type == typeof(Asset) && brokenAssets.Any(b => b.name == name))) return false;
            // Suggestions come only from assets the field could hold, so a misspelt clip name is
            // not answered with the name of a controller.
            var names = scene.assets.All.Where(type.IsInstanceOfType).Select(a => a.name);
            Error(node, site, $"no {kind} '{name}'" + DidYouMean(name, names));
            return false;
        }
        value = asset;
        return true;
    }

    // ---------- collections ----------

    static Type ListElementType(Type type)
    {
        // Returns the item type for List<T> and for the generic interfaces a List<T> can be
        // assigned to, because ReadList builds exactly that type. A class derived from List<T>
        // gives null.
        if (!type.IsGenericType) return null;
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(List<>)) return type.GetGenericArguments()[0];
        if (type.IsInterface && (def == typeof(IList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>)
                                 || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>)))
            return type.GetGenericArguments()[0];
        return null;
    }

    static Type DictionaryValueType(Type type)
    {
        if (!type.IsGenericType) return null;
        var def = type.GetGenericTypeDefinition();
        if (def != typeof(Dictionary<,>) && def != typeof(IDictionary<,>) && def != typeof(IReadOnlyDictionary<,>)) return null;
        var args = type.GetGenericArguments();
        // Keys in a level file are names, so a dictionary with any other key type is not handled
        // and gives null.
        return args[0] == typeof(string) ? args[1] : null;
    }

    /// <summary>
    /// A null node gives an empty list or array, not null. Bad items are dropped while the good
    /// ones are kept: [1, x, 3] read as int[] returns false with value holding 1 and 3.
    /// </summary>
    bool ReadList(YamlNode node, Type element, bool array, Site site, SceneObject holder, out object value)
    {
        value = null;
        var items = new List<object>();
        bool ok = true;
        if (!IsNull(node))
        {
            if (node is not YamlSequenceNode seq)
            {
                Error(node, site, $"expected a list, got {Describe(node)}");
                return false;
            }
            for (int i = 0; i < seq.Children.Count; i++)
            {
                // The index in the site is the position in the file, not in items, so it stays
                // right after a bad item was dropped. Passing null as current makes each record in
                // a list start from a new instance.
                if (Convert(seq.Children[i], element, site.Index(i), holder, null, out var v)) items.Add(v);
                else ok = false;
            }
        }
        if (array)
        {
            // The element type is known only at run time, so the array and the list below are
            // created by reflection and are exactly of the type the field needs.
            var a = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) a.SetValue(items[i], i);
            value = a;
        }
        else
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element));
            foreach (var item in items) list.Add(item);
            value = list;
        }
        return ok;
    }

    bool ReadDictionary(YamlNode node, Type valueType, Site site, SceneObject holder, out object value)
    {
        // Created before the node is checked, so a null node yields an empty dictionary. The
        // ordinal comparer keeps names that differ only in case as separate entries.
        var dict = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType), StringComparer.Ordinal);
        value = dict;
        if (IsNull(node)) return true;
        if (node is not YamlMappingNode map)
        {
            Error(node, site, $"expected a map of names to values, got {Describe(node)}");
            value = null;
            return false;
        }
        bool ok = true;
        foreach (var (key, _, v) in Entries(map, site))
        {
            // An entry that fails to convert is left out and the loop goes on, so the other
            // entries are still read and checked.
            if (Convert(v, valueType, site.Field(key), holder, null, out var converted)) dict[key] = converted;
            else ok = false;
        }
        return ok;
    }

    // ---------- plain records ----------

    /// <summary>A class (with a parameterless constructor) or struct that is written as a map of its level-data members.</summary>
    static bool IsRecord(Type type)
    {
        // These tests remove what cannot be created or has no members to write: primitives, open
        // generics, abstract types, delegates and collections. The collection test also stops
        // types such as HashSet<T>, which ListElementType does not take, from being read as a map
        // of their properties.
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string) || type == typeof(object) || type == typeof(decimal)) return false;
        if (type.IsAbstract || type.IsInterface || type.IsArray || type.ContainsGenericParameters) return false;
        if (typeof(Delegate).IsAssignableFrom(type) || typeof(IEnumerable).IsAssignableFrom(type)) return false;
        if (typeof(Asset).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)
            || type == typeof(SceneObject) || type == typeof(Node) || type == typeof(Scene) || typeof(MemberInfo).IsAssignableFrom(type)) return false;
        if (type.IsValueType) return true;
        // A non-public constructor is enough, which agrees with the nonPublic argument that
        // ReadRecord gives to Activator.CreateInstance.
        return type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
    }

    /// <summary>
    /// Fills an instance member by member from a map. Members the map does not mention keep what
    /// the instance had, either the owner's defaults or those of a new instance.
    /// </summary>
    bool ReadRecord(YamlNode node, Type type, Site site, SceneObject holder, object current, out object value)
    {
        value = null;
        // Null is a value for a class but not for a struct, so a null node for a struct goes on to
        // the error about an expected map.
        if (IsNull(node) && !type.IsValueType) return true;
        if (node is not YamlMappingNode map)
        {
            Error(node, site, $"expected a map of {type.Name} fields, got {Describe(node)}");
            return false;
        }
        object instance;
        // The type must match exactly; an instance of a derived class is not reused. A class
        // instance is changed in place, while for a struct current is a boxed copy, so the change
        // reaches the owner only when the caller stores the result.
        if (current != null && current.GetType() == type) instance = current; // fill in the defaults the owner made
        else
        {
            try { instance = Activator.CreateInstance(type, nonPublic: true); }
            catch (Exception ex)
            {
                // Reflection wraps an exception thrown by the constructor, so the inner one is
                // taken to show its real message.
                var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                Error(node, site, $"cannot create a {type.Name}: {inner.Message}");
                return false;
            }
        }
        var schema = FieldSchema.For(type);
        bool ok = true;
        foreach (var (key, keyNode, v) in Entries(map, site))
        {
            var member = schema.Find(key);
            var memberSite = site.Field(key);
            if (member == null)
            {
                Error(keyNode, memberSite, $"unknown field '{key}'" + DidYouMean(key, schema.members.Select(m => m.name)));
                ok = false;
                continue;
            }
            // The range is checked on the node before any conversion, so a refused value never
            // reaches the member.
            if (!CheckRange(member, v, memberSite)) { ok = false; continue; }
            object now = null;
            // The member's present value is handed to Convert so that a nested record is filled in
            // too, not replaced. A getter that throws counts as having no value.
            try { now = member.get(instance); } catch { }
            if (!Convert(v, member.type, memberSite, holder, now, out var converted)) { ok = false; continue; }
            try { member.set(instance, converted); }
            catch (Exception ex)
            {
                var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                Error(v, memberSite, $"cannot be set: {inner.Message}");
                ok = false;
            }
        }
        // Assigned even when some members failed, and those that were read stay set.
        // ReadEnvironment relies on this to keep the good settings.
        value = instance;
        return ok;
    }

    /// <summary>
    /// Gives the type as it is written in C#, for error messages: the keyword for common types,
    /// brackets for arrays, and type arguments in angle brackets.
    /// </summary>
    static string TypeName(Type t)
    {
        if (t == typeof(int)) return "int";
        if (t == typeof(long)) return "long";
        if (t == typeof(float)) return "float";
        if (t == typeof(double)) return "double";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(string)) return "string";
        if (t == typeof(short)) return "short";
        if (t == typeof(byte)) return "byte";
        if (t == typeof(uint)) return "uint";
        if (t == typeof(ulong)) return "ulong";
        if (t == typeof(ushort)) return "ushort";
        if (t == typeof(sbyte)) return "sbyte";
        if (t == typeof(object)) return "object";
        if (t.IsArray) return TypeName(t.GetElementType()) + "[]";
        if (!t.IsGenericType) return t.Name;
        var name = t.Name;
        // Reflection names a generic type with a backtick and a count, as in List`1. Cutting at
        // the backtick and adding the arguments turns that into List<int>.
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return name + "<" + string.Join(", ", t.GetGenericArguments().Select(TypeName)) + ">";
    }
}
