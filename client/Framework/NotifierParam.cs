using System.Numerics;
using System.Text;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.Client.Framework;

/// <summary>
/// Named values of a notification, in the order they were given. A key may be dotted to reach into
/// nested sets ("a.b.c"); a missing key reads as <see cref="ValueWrap.Null"/>.
/// </summary>
public class NotifierParam
{
    private readonly Dictionary<string, ValueWrap> _wrapDict = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];

    /// <summary>Alternating keys and values: key, value, key, value ...; a trailing key is ignored.</summary>
    public NotifierParam(params object?[]? args_)
    {
        if (args_ is null)
        {
            return;
        }

        for (int i = 1; i < args_.Length; i += 2)
        {
            if (args_[i - 1] is not string key)
            {
                throw new ArgumentException($"the key at {i - 1} is not a text", nameof(args_));
            }

            if (!_wrapDict.TryAdd(key, new ValueWrap(args_[i])))
            {
                throw new ArgumentException($"the key '{key}' is given twice", nameof(args_));
            }

            _order.Add(key);
        }
    }

    /// <summary>The value under the dotted <paramref name="key_"/>, or <see cref="ValueWrap.Null"/>.</summary>
    public virtual ValueWrap this[string? key_] => Find(key_, out ValueWrap found) ? found : ValueWrap.Null;

    public object? Get(string? key_) => this[key_].value;

    public T? Get<T>(string? key_) => this[key_].As<T>();

    /// <summary>Whether every part of the dotted <paramref name="key_"/> is there.</summary>
    public bool Contains(string? key_) => Find(key_, out _);

    public override string ToString()
    {
        var text = new StringBuilder("NotifierParam<");
        Dump(text, 0);
        return text.Append('>').ToString();
    }

    private bool Find(string? key, out ValueWrap found)
    {
        found = ValueWrap.Null;
        if (string.IsNullOrEmpty(key))
        {
            return false;
        }

        NotifierParam? set = this;
        foreach (string part in key.Split('.'))
        {
            if (set is null || !set._wrapDict.TryGetValue(part, out ValueWrap entry))
            {
                found = ValueWrap.Null;
                return false;
            }

            found = entry;
            set = entry.value as NotifierParam;
        }

        return true;
    }

    private void Dump(StringBuilder text, int level)
    {
        foreach (string key in _order)
        {
            text.Append(' ', Math.Max(1, level)).Append(key);
            object? value = _wrapDict[key].value;
            if (value is NotifierParam nested)
            {
                text.Append(" = \n");
                nested.Dump(text, level + 1);
            }
            else
            {
                text.Append(" = ").Append(value?.ToString() ?? "null ").Append('\n');
            }
        }
    }

    /// <summary>One value of a set, with the conversions handlers read parameters by.</summary>
    public struct ValueWrap
    {
        public static readonly ValueWrap Null = new(null);

        public ValueWrap(object? value_)
        {
            value = value_;
        }

        public object? value { get; set; }

        public readonly bool isNull => value is null;

        /// <summary>
        /// The value as a <typeparamref name="T"/>: for a class none gives none and another type is an error;
        /// for a value type the value must be a boxed <typeparamref name="T"/>.
        /// </summary>
        public readonly T? As<T>() => value is null && !typeof(T).IsValueType ? default : (T)value!;

        public static implicit operator int(ValueWrap w) => w.value is null ? 0 : (int)w.value;

        public static implicit operator bool(ValueWrap w) => w.value is not null && (bool)w.value;

        public static implicit operator float(ValueWrap w) => w.value is null ? 0f : (float)w.value;

        public static implicit operator Vector2(ValueWrap w) => w.value is null ? Vector2.Zero : (Vector2)w.value;

        public static implicit operator Vector3(ValueWrap w) => w.value is null ? Vector3.Zero : (Vector3)w.value;

        public static implicit operator Vector4(ValueWrap w) => w.value is null ? Vector4.Zero : (Vector4)w.value;

        public static implicit operator Color(ValueWrap w) => w.value is null ? new Color(0, 0, 0, 0) : (Color)w.value;

        public static implicit operator string?(ValueWrap w) => w.value as string;

        public static implicit operator SceneObject?(ValueWrap w) => w.value as SceneObject;

        public static implicit operator Transform?(ValueWrap w) => w.value as Transform;

        public static implicit operator Action?(ValueWrap w) => w.value as Action;

        public static implicit operator Action<object?>?(ValueWrap w) => w.value as Action<object?>;

        public static implicit operator NotifierParam?(ValueWrap w) => w.value as NotifierParam;

        public override readonly string ToString() => value?.ToString() ?? "null";
    }
}
