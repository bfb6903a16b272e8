using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Gobble.Engine;

namespace TavrellCommon.Types;

/// <summary>Root of the storable maps; declares the types every map shares.</summary>
public abstract class SerializableDictionaryBase
{
    /// <summary>Base of the wrappers that carry a value the engine's serializer cannot hold in an array element.</summary>
    public abstract class Storage;

    /// <summary>
    /// The live map. Ordered rather than hashed only: a plain hash map reuses a removed entry's slot, so a key
    /// removed and added again would come back in its old place instead of last.
    /// </summary>
    protected class Dictionary<TKey, TValue> : OrderedDictionary<TKey, TValue>
        where TKey : notnull
    {
        public Dictionary()
        {
        }

        public Dictionary(IDictionary<TKey, TValue> dict)
            : base(dict)
        {
        }
    }
}

/// <summary>
/// A key-value map that enumerates in insertion order (a replaced key keeps its place) and can be stored both by the
/// save files, as a JSON map, and by the engine's serializer, as two index-aligned arrays filled around its work.
/// </summary>
public abstract class SerializableDictionaryBase<TKey, TValue, TValueStorage> : SerializableDictionaryBase,
    IDictionary<TKey, TValue>, ISerializationCallbackReceiver
    where TKey : notnull
{
    protected Dictionary<TKey, TValue> m_Dictionary;

    [SerializeField] protected internal TKey[]? m_Keys;

    [SerializeField] protected internal TValueStorage[]? m_Values;

    protected SerializableDictionaryBase()
    {
        m_Dictionary = new Dictionary<TKey, TValue>();
    }

    protected SerializableDictionaryBase(IDictionary<TKey, TValue> dict)
    {
        m_Dictionary = new Dictionary<TKey, TValue>(dict);
    }

    protected abstract TValue GetValue(TValueStorage[] storage, int i);

    protected abstract void SetValue(TValueStorage[] storage, int i, TValue value);

    public ICollection<TKey> Keys => m_Dictionary.Keys;

    public ICollection<TValue> Values => m_Dictionary.Values;

    public int Count => m_Dictionary.Count;

    public bool IsReadOnly => false;

    public TValue this[TKey key]
    {
        get => m_Dictionary[key];
        set => m_Dictionary[key] = value;
    }

    public void Add(TKey key, TValue value) => m_Dictionary.Add(key, value);

    public bool ContainsKey(TKey key) => m_Dictionary.ContainsKey(key);

    public bool Remove(TKey key) => m_Dictionary.Remove(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => m_Dictionary.TryGetValue(key, out value);

    public void Add(KeyValuePair<TKey, TValue> item) => Pairs.Add(item);

    public void Clear() => m_Dictionary.Clear();

    public bool Contains(KeyValuePair<TKey, TValue> item) => Pairs.Contains(item);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => Pairs.CopyTo(array, arrayIndex);

    public bool Remove(KeyValuePair<TKey, TValue> item) => Pairs.Remove(item);

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => m_Dictionary.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Replaces every entry with those of <paramref name="dict"/>, in its enumeration order.</summary>
    public void CopyFrom(IDictionary<TKey, TValue> dict)
    {
        // Copying from itself would clear the source first.
        if (ReferenceEquals(dict, this)) return;
        m_Dictionary.Clear();
        foreach (var (key, value) in dict) m_Dictionary[key] = value;
    }

    public void OnBeforeSerialize()
    {
        var n = m_Dictionary.Count;
        m_Keys = new TKey[n];
        m_Values = new TValueStorage[n];
        var i = 0;
        foreach (var (key, value) in m_Dictionary)
        {
            m_Keys[i] = key;
            SetValue(m_Values, i, value);
            i++;
        }
    }

    public void OnAfterDeserialize()
    {
        // Arrays that do not pair up say nothing trustworthy about the entries: keep the map as it is.
        if (m_Keys == null || m_Values == null || m_Keys.Length != m_Values.Length) return;
        m_Dictionary.Clear();
        for (var i = 0; i < m_Keys.Length; i++)
        {
            var key = m_Keys[i];
            if (key is null)
            {
                Log.Error($"{GetType().Name}: entry {i} has no key and was skipped.");
                continue;
            }
            m_Dictionary[key] = GetValue(m_Values, i);
        }
        m_Keys = null;
        m_Values = null;
    }

    private ICollection<KeyValuePair<TKey, TValue>> Pairs => m_Dictionary;
}

/// <summary>A storable map whose values the engine's serializer holds directly in an array.</summary>
public class SerializableDictionary<TKey, TValue> : SerializableDictionaryBase<TKey, TValue, TValue>
    where TKey : notnull
{
    public SerializableDictionary()
    {
    }

    public SerializableDictionary(IDictionary<TKey, TValue> dict)
        : base(dict)
    {
    }

    protected override TValue GetValue(TValue[] storage, int i) => storage[i];

    protected override void SetValue(TValue[] storage, int i, TValue value) => storage[i] = value;
}

/// <summary>A storable map whose values reach the engine's serializer wrapped, one wrapper per entry (lists, for example).</summary>
public class SerializableDictionary<TKey, TValue, TValueStorage> : SerializableDictionaryBase<TKey, TValue, TValueStorage>
    where TKey : notnull
    where TValueStorage : SerializableDictionary.Storage<TValue>, new()
{
    public SerializableDictionary()
    {
    }

    public SerializableDictionary(IDictionary<TKey, TValue> dict)
        : base(dict)
    {
    }

    // A missing wrapper stands for the default value rather than failing the whole read.
    protected override TValue GetValue(TValueStorage[] storage, int i) => storage[i] is { } wrapper ? wrapper.data : default!;

    protected override void SetValue(TValueStorage[] storage, int i, TValue value) => storage[i] = new TValueStorage { data = value };
}

/// <summary>Holds the value wrapper of the storage form of <see cref="SerializableDictionary{TKey,TValue,TValueStorage}"/>.</summary>
public static class SerializableDictionary
{
    /// <summary>One stored value; derive a concrete wrapper per value type.</summary>
    public class Storage<T> : SerializableDictionaryBase.Storage
    {
        public T data = default!;
    }
}
