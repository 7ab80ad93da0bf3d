/*
 * Turns parsed JSON into field values by walking a target's content members. Bind passes each
 * property of a JSON object to TryConvert, which picks a reader by the member's type; records call
 * Bind again and lists and dictionaries call TryConvert per entry, so the two recurse through the
 * document. True means the caller stores the value; false means either a logged error or a "$ref"
 * queued in the BindContext. Whoever starts the binding must call ResolveReferences on that
 * context afterwards, or the queued references are not stored.
 */
using System.Collections;
using System.Text.Json;

namespace Glossworks.Engine;

/// <summary>
/// Fills fields of components and records from JSON by reflection. Every problem is logged with the file and
/// the JSON path and leaves the field as it was; the rest of the document still loads.
/// </summary>
public static class ContentBinder
{
    /// <summary>Binds every property of a JSON object onto the target's content members.</summary>
    public static void Bind(object target, JsonElement json, string jsonPath, BindContext ctx, ISet<string>? skip = null)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            ctx.Error(jsonPath, $"expected an object for {target.GetType().Name}, found {BindContext.Describe(json)}");
            return;
        }
        var type = target.GetType();
        foreach (var prop in json.EnumerateObject())
        {
            // Names starting with "$" are instructions such as "$type", which ReadRecord reads
            // itself; the skip set holds names the caller has already used. Without this line both
            // would be reported as unknown fields.
            if (prop.Name.StartsWith('$') || (skip != null && skip.Contains(prop.Name))) continue;
            var member = ContentMembers.Find(type, prop.Name);
            var path = $"{jsonPath}.{prop.Name}";
            if (member == null)
            {
                ctx.Error(path, $"{type.Name} has no field '{prop.Name}'");
                continue;
            }
            // Passed down so ReadRecord can fill a record the target already holds instead of
            // replacing it.
            var existing = member.Get(target);
            // The lambda is called only for a "$ref", from ResolveReferences, when this loop is
            // long over. On false nothing is set here, so the member keeps its earlier value.
            if (TryConvert(prop.Value, member.Type, path, ctx, v => member.Set(target, v), existing, out var value))
                member.Set(target, value);
        }
    }

    /// <summary>
    /// Converts a JSON value to the given type. In-document references cannot be resolved yet: they call
    /// <paramref name="setLater"/> once the document is complete, and this returns false meanwhile.
    /// </summary>
    public static bool TryConvert(JsonElement json, Type type, string path, BindContext ctx, Action<object?> setLater,
        object? existing, out object? value)
    {
        // The tests below run from special to general, and ReadRecord takes what is left. The
        // order matters: bool is a primitive type too, so it must be handled before ReadNumber
        // gets the primitives.
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            // Null is a real value for a nullable type and clears it. Anything else is read as the
            // underlying type, so an int? given 5 is handled as a plain int.
            if (json.ValueKind == JsonValueKind.Null) return true;
            type = underlying;
        }

        // A type with a registered converter does not reach the rules below, even if it is an enum
        // or a record.
        if (ValueConverters.TryGet(type, out var converter))
        {
            if (converter(json, out value, out var error)) return true;
            ctx.Error(path, error ?? $"cannot read {type.Name}");
            return false;
        }

        if (type == typeof(string))
        {
            if (json.ValueKind == JsonValueKind.String) { value = json.GetString(); return true; }
            if (json.ValueKind == JsonValueKind.Null) { value = null; return true; }
            return Mismatch(json, "a text", path, ctx);
        }
        if (type == typeof(bool))
        {
            if (json.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = json.GetBoolean(); return true; }
            // The numbers 1 and 0 also pass as booleans; 2 or 0.5 is a mismatch.
            if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var b) && b is 0 or 1) { value = b == 1; return true; }
            return Mismatch(json, "true or false", path, ctx);
        }
        if (type.IsEnum) return ReadEnum(json, type, path, ctx, out value);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(json, type, path, ctx, out value);

        // Engine objects are named, pointed at or, for data assets, written inline. A member typed
        // object takes the same route, so a bare number is a mismatch for it.
        if (typeof(EngineObject).IsAssignableFrom(type) || type == typeof(object))
            return ReadReference(json, type, path, ctx, setLater, out value);

        if (typeof(Delegate).IsAssignableFrom(type))
        {
            ctx.Error(path, "callbacks cannot be set from content");
            return false;
        }

        if (type.IsArray) return ReadList(json, type.GetElementType()!, path, ctx, asArray: true, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(json, type.GetGenericArguments()[0], path, ctx, asArray: false, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            return ReadDictionary(json, type, path, ctx, out value);

        return ReadRecord(json, type, path, ctx, existing, out value);
    }

    private static bool Mismatch(JsonElement json, string expected, string path, BindContext ctx)
    {
        ctx.Error(path, $"expected {expected}, found {BindContext.Describe(json)}");
        return false;
    }

    /// <summary>
    /// Reads through a wide type and then narrows, so a number out of range is reported and not cut
    /// off. For a byte, 300 is read as a long, ChangeType throws OverflowException, and the catch
    /// logs it.
    /// </summary>
    private static bool ReadNumber(JsonElement json, Type type, string path, BindContext ctx, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Number) return Mismatch(json, "a number", path, ctx);
        try
        {
            if (type == typeof(float) || type == typeof(double))
            {
                // The reader makes a number past the range infinite instead of failing.
                double d = json.GetDouble();
                // The second test is for numbers that fit a double but not a float: 1e39 is finite
                // until the cast makes it infinite.
                if (!double.IsFinite(d) || (type == typeof(float) && !float.IsFinite((float)d)))
                {
                    ctx.Error(path, $"{json.GetRawText()} does not fit in {type.Name}");
                    return false;
                }
                value = type == typeof(float) ? (object)(float)d : d;
            }
            else if (type == typeof(decimal)) value = json.GetDecimal();
            else
            {
                if (!json.TryGetInt64(out var l))
                {
                    ctx.Error(path, $"expected a whole number, found {json.GetRawText()}");
                    return false;
                }
                value = Convert.ChangeType(l, type, System.Globalization.CultureInfo.InvariantCulture);
            }
            return true;
        }
        catch (OverflowException)
        {
            ctx.Error(path, $"{json.GetRawText()} does not fit in {type.Name}");
            return false;
        }
    }

    private static bool ReadEnum(JsonElement json, Type type, string path, BindContext ctx, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var n))
        {
            // For an enum stored as a byte, 257 becomes 1 here; converted back it is 1 and not
            // 257, so the test below refuses it.
            var member = Enum.ToObject(type, n);
            // ToObject wraps a number past the underlying type's range round onto another member.
            if (Convert.ToInt64(member, System.Globalization.CultureInfo.InvariantCulture) == n && IsMember(type, member))
            {
                value = member;
                return true;
            }
            ctx.Error(path, $"{n} is not a member of {type.Name} ({MemberList(type)})");
            return false;
        }
        if (json.ValueKind == JsonValueKind.String)
        {
            var s = json.GetString()!;
            // TryParse also takes digits and would turn "7" into a value no member has, so text
            // that reads as an int is refused. Such values must be JSON numbers, which IsMember
            // checks.
            if (Enum.TryParse(type, s, ignoreCase: false, out var parsed) && !int.TryParse(s, out _))
            {
                value = parsed;
                return true;
            }
            ctx.Error(path, $"'{s}' is not a member of {type.Name} ({MemberList(type)})");
            return false;
        }
        return Mismatch(json, $"a member name of {type.Name}", path, ctx);
    }

    // A flags enum takes any combination of its members' bits; any other enum only its members.
    private static bool IsMember(Type type, object value)
    {
        if (Enum.IsDefined(type, value)) return true;
        if (!type.IsDefined(typeof(FlagsAttribute), false)) return false;
        // With flags 1, 2 and 4, known becomes 7: the value 5 has no bit outside it and passes, 8
        // has one and fails. Zero passes even if no member is zero.
        ulong bits = Bits(value), known = 0;
        foreach (var m in Enum.GetValues(type)) known |= Bits(m);
        return (bits & ~known) == 0;
    }

    private static ulong Bits(object member) => unchecked((ulong)Convert.ToInt64(member, System.Globalization.CultureInfo.InvariantCulture));

    private static string MemberList(Type type) =>
        string.Join(", ", Enum.GetValues(type).Cast<object>().Select(m => $"{m} = {Convert.ToInt64(m, System.Globalization.CultureInfo.InvariantCulture)}"));

    private static bool ReadReference(JsonElement json, Type type, string path, BindContext ctx, Action<object?> setLater,
        out object? value)
    {
        value = null;
        switch (json.ValueKind)
        {
            case JsonValueKind.Null:
                return true;
            case JsonValueKind.String:
            {
                var name = json.GetString()!;
                // Empty text works like null: it succeeds and clears the member.
                if (name.Length == 0) return true;
                var asset = ctx.Library.LoadFor(type, name);
                if (asset == null)
                {
                    ctx.Error(path, $"no {type.Name} named '{name}' in the content");
                    return false;
                }
                value = asset;
                return true;
            }
            // Must stand before the inline case, or a "$ref" for a data asset member would be read
            // as a new asset. False is no error here: the setter waits in the context.
            case JsonValueKind.Object when json.TryGetProperty("$ref", out var r) && r.ValueKind == JsonValueKind.String:
                ctx.AddReference(r.GetString()!, type, path, setLater);
                return false;
            case JsonValueKind.Object when typeof(DataAsset).IsAssignableFrom(type):
                // An asset written inline, owned by this document.
                value = ctx.Library.ReadInlineAsset(json, type, path, ctx);
                return value != null;
            default:
                return Mismatch(json, $"the name of a {type.Name} or {{\"$ref\": \"path\"}}", path, ctx);
        }
    }

    private static bool ReadList(JsonElement json, Type element, string path, BindContext ctx, bool asArray, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Null gives an empty collection, so code looping over the field does not meet a null
            // set from content.
            value = asArray ? Array.CreateInstance(element, 0) : Activator.CreateInstance(typeof(List<>).MakeGenericType(element));
            return true;
        }
        if (json.ValueKind != JsonValueKind.Array) return Mismatch(json, "an array", path, ctx);
        int count = json.GetArrayLength();
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), count)!;
        // Created before the items are read because the lambda of a "$ref" item must capture the
        // final array. The list then only gathers the values.
        Array? array = asArray ? Array.CreateInstance(element, count) : null;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // A queued lambda runs after i has moved on, so each item needs its own copy.
            int index = i;
            var itemPath = $"{path}[{index}]";
            // The placeholder keeps indexes aligned: if item 1 of 3 fails, items 0 and 2 stay in
            // place and slot 1 holds the default.
            list.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
            if (TryConvert(item, element, itemPath, ctx, v =>
                {
                    if (array != null) array.SetValue(v, index);
                    else list[index] = v;
                }, null, out var v))
            {
                list[index] = v;
            }
            i++;
        }
        if (array != null)
        {
            // Runs before references are resolved, so a later setter writes into the finished
            // array and is not overwritten.
            for (int k = 0; k < count; k++) array.SetValue(list[k], k);
            value = array;
        }
        else value = list;
        return true;
    }

    private static bool ReadDictionary(JsonElement json, Type type, string path, BindContext ctx, out object? value)
    {
        value = null;
        // Unlike a list, a dictionary does not accept null: it is reported and the member stays as
        // it was.
        if (json.ValueKind != JsonValueKind.Object) return Mismatch(json, "an object", path, ctx);
        var dict = (IDictionary)Activator.CreateInstance(type)!;
        var valueType = type.GetGenericArguments()[1];
        foreach (var prop in json.EnumerateObject())
        {
            var key = prop.Name;
            // A failed entry is left out, not stored as a default. When a key occurs twice the
            // later value wins, and a "$ref" entry is added once it resolves.
            if (TryConvert(prop.Value, valueType, $"{path}.{key}", ctx, v => dict[key] = v, null, out var v))
                dict[key] = v;
        }
        value = dict;
        return true;
    }

    private static bool ReadRecord(JsonElement json, Type type, string path, BindContext ctx, object? existing, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType) return Mismatch(json, $"an object for {type.Name}", path, ctx);
            return true;
        }
        if (json.ValueKind != JsonValueKind.Object) return Mismatch(json, $"an object for {type.Name}", path, ctx);
        var actual = type;
        if (json.TryGetProperty("$type", out var typeName) && typeName.ValueKind == JsonValueKind.String)
        {
            var found = TypeRegistry.Find(typeName.GetString()!, type);
            if (found == null)
            {
                ctx.Error(path, $"no type '{typeName.GetString()}' that can stand for {type.Name}");
                return false;
            }
            // If this differs from the class of the existing record, a new instance replaces that
            // record and its values are not carried over.
            actual = found;
        }
        if (actual.IsAbstract || actual.IsInterface)
        {
            ctx.Error(path, $"{type.Name} is abstract: say which kind with \"$type\"");
            return false;
        }
        object instance;
        try
        {
            // Bind into the record the fresh object already holds, so its own defaults stay for fields left out.
            instance = existing != null && existing.GetType() == actual && !actual.IsValueType
                ? existing
                : Activator.CreateInstance(actual, nonPublic: true)!;
        }
        catch (Exception e)
        {
            ctx.Error(path, $"cannot create {actual.Name}: {e.Message}");
            return false;
        }
        if (actual.IsValueType)
        {
            // Bind into a boxed copy so struct members can be set by reflection.
            Bind(instance, json, path, ctx);
            value = instance;
            return true;
        }
        // Errors in single fields are logged by Bind but do not fail the record, which is returned
        // with the fields that could be read.
        Bind(instance, json, path, ctx);
        value = instance;
        return true;
    }
}
