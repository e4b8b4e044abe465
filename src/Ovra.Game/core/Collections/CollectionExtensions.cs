using System.Text;
using Ovra.Engine;
using Ovra.Engine.Scenes;

namespace Ovra.Core.Utility;

/// <summary>Small generic helpers over the platform's collections.</summary>
public static class CollectionExtensions
{
    /// <summary>In place, one draw from the engine's global generator per element, each over the whole array.</summary>
    public static void Shuffle<T>(this T[] array)
    {
        int n = array.Length;
        for (int i = 0; i < n; i++)
        {
            T item = array[i];
            // For a given generator state the final order depends on this range and on drawing
            // once per element, so altering either changes the outcome. When j equals i the
            // element stays put.
            int j = GlobalRandom.Range(0, array.Length);
            array[i] = array[j];
            array[j] = item;
        }
    }

    /// <summary>The element at min(index, length - 1): an index past the end gives the last element.</summary>
    public static T Get<T>(this T[] array, int index) => array[Math.Min(index, array.Length - 1)];

    /// <summary>One draw from the engine's global generator.</summary>
    public static T GetRandom<T>(this T[] array) => array.GetRandom(out _);

    public static T GetRandom<T>(this T[] array, out int index)
    {
        // The array must not be empty, since there is then no element to return whatever is drawn.
        index = GlobalRandom.Range(0, array.Length);
        return array[index];
    }

    public static T GetRandom<T>(this List<T> list) => list[GlobalRandom.Range(0, list.Count)];

    public static string ContentToString<T>(this T[] array, string name = "") => ContentToString(array, array.Length, name, ", ");

    /// <summary>
    /// The full name is needed because a bare Log inside this class means these extension methods,
    /// not the engine's type.
    /// </summary>
    public static void Log<T>(this T[] array, string name = "") => Ovra.Engine.Platform.Log.Message(array.ContentToString(name));

    public static T Last<T>(this T[] array) => array[array.Length - 1];

    public static T First<T>(this T[] array) => array[0];

    public static string ContentToString<T>(this List<T> list, string name = "") => ContentToString(list, list.Count, name, ",");

    public static void Log<T>(this List<T> list, string name = "") => Ovra.Engine.Platform.Log.Message(list.ContentToString(name));

    public static T Pop<T>(this List<T> list)
    {
        // Taking from the end shifts no other element. On an empty list this is -1 and the indexer
        // throws; TryToPop is the variant that tests first.
        int last = list.Count - 1;
        T item = list[last];
        list.RemoveAt(last);
        return item;
    }

    public static bool TryToPop<T>(this List<T> list, out T? output)
    {
        output = default;
        if (list.Count == 0)
        {
            return false;
        }

        output = list.Pop();
        return true;
    }

    public static TValue GetOrNew<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, TKey key)
        where TKey : notnull
        where TValue : new()
    {
        if (!dictionary.TryGetValue(key, out TValue? value))
        {
            // The new value is stored before it is returned, so changes to a returned object are
            // seen by later lookups. If TValue is a struct the caller gets a copy and must write
            // it back.
            value = new TValue();
            dictionary.Add(key, value);
        }

        return value;
    }

    public static TValue GetOrNew<TKey, TInnerKey, TValue>(this Dictionary<TKey, Dictionary<TInnerKey, TValue>> dictionary, TKey key, TInnerKey innerKey)
        where TKey : notnull
        where TInnerKey : notnull
        where TValue : new()
    {
        // A missing outer key gets its inner dictionary stored first, so even a caller that only
        // reads can add an entry at both levels.
        return dictionary.GetOrNew(key).GetOrNew(innerKey);
    }

    public static TValue GetOrNew<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, TKey key, Func<TValue> constructor)
        where TKey : notnull
    {
        if (!dictionary.TryGetValue(key, out TValue? value))
        {
            // Runs only on a miss, and nothing is stored if it throws. It must not add the same
            // key itself, or the Add below fails on the duplicate.
            value = constructor();
            dictionary.Add(key, value);
        }

        return value;
    }

    public static T PopOrNew<T>(this Stack<T> stack)
        where T : new()
    {
        // A popped item comes back in whatever state it was pushed, and the caller has to push it
        // again for it to be reused.
        return stack.TryPop(out T? item) ? item : new T();
    }

    /// <summary>Removes the element at the index (later elements move down) and returns it. Not LINQ's Take.</summary>
    public static T Take<T>(this List<T> list, int index)
    {
        T item = list[index];
        list.RemoveAt(index);
        return item;
    }

    /// <summary>
    /// Removes the element it returns, whereas Last leaves it in the list.
    /// </summary>
    public static T TakeLast<T>(this List<T> list) => list.Pop();

    public static T Last<T>(this List<T> list) => list[list.Count - 1];

    /// <summary>In place, one draw from the engine's global generator per element, each over the whole list.</summary>
    public static void Shuffle<T>(this List<T> list)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            T item = list[i];
            int j = GlobalRandom.Range(0, list.Count);
            list[i] = list[j];
            list[j] = item;
        }
    }

    public static IEnumerable<T> OrEmpty<T>(this IEnumerable<T>? sequence) => sequence ?? Enumerable.Empty<T>();

    public static T[] OrEmpty<T>(this T[]? array) => array ?? Array.Empty<T>();

    /// <summary>
    /// Null gives one instance shared by all callers with the same T, so the result is for reading
    /// only: an item added to it would appear in every later empty result.
    /// </summary>
    public static List<T> OrEmpty<T>(this List<T>? list) => list ?? EmptyList<T>.Value;

    public static HashSet<T> OrEmpty<T>(this HashSet<T>? set) => set ?? EmptyHashSet<T>.Value;

    public static Dictionary<TKey, TValue> OrEmpty<TKey, TValue>(this Dictionary<TKey, TValue>? dictionary)
        where TKey : notnull
    {
        return dictionary ?? EmptyDictionary<TKey, TValue>.Value;
    }

    public static TValue? GetOrDefault<TKey, TValue>(this IReadOnlyDictionary<TKey, TValue> dictionary, TKey key)
    {
        return dictionary.TryGetValue(key, out TValue? value) ? value : default;
    }

    public static void Increment<TKey>(this Dictionary<TKey, int> dictionary, TKey key)
        where TKey : notnull
    {
        // A missing key counts as 0, so the first Increment stores 1 and a first Decrement stores
        // -1.
        dictionary[key] = dictionary.GetOrDefault(key) + 1;
    }

    /// <summary>Counts down; the entry stays even at 0 or below.</summary>
    public static void Decrement<TKey>(this Dictionary<TKey, int> dictionary, TKey key)
        where TKey : notnull
    {
        dictionary[key] = dictionary.GetOrDefault(key) - 1;
    }

    public static TValue? Pop<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, TKey key)
        where TKey : notnull
    {
        // Remove sets the value to default when the key is missing, so the caller cannot tell that
        // case from a stored default.
        dictionary.Remove(key, out TValue? value);
        return value;
    }

    public static (TKey Key, TValue Value) ToTuple<TKey, TValue>(this KeyValuePair<TKey, TValue> pair) => (pair.Key, pair.Value);

    /// <summary>False, and the entry removed (later ones move down), when it is missing or destroyed.</summary>
    public static bool GetOrRemove<T>(this List<T?> list, int index, out T? element)
        where T : Component
    {
        element = list[index];
        if (Component.IsNullOrDestroyed(element))
        {
            // The out element still holds the rejected reference, so callers must go by the return
            // value. A forward loop should stay on the same index after false, because the next
            // entry has moved into it.
            list.RemoveAt(index);
            return false;
        }

        return true;
    }

    /// <summary>
    /// Same contract as the component overload, but the test for destroyed objects is SceneObject's
    /// own.
    /// </summary>
    public static bool GetOrRemove(this List<SceneObject?> list, int index, out SceneObject? element)
    {
        element = list[index];
        if (SceneObject.IsNullOrDestroyed(element))
        {
            list.RemoveAt(index);
            return false;
        }

        return true;
    }

    /// <summary>
    /// Gives -1 for an empty collection, so a loop counting down from it to 0 does not run.
    /// </summary>
    public static int LastIndex<T>(this IReadOnlyCollection<T> collection) => collection.Count - 1;

    /// <summary>Unordered constant-time removal: the last element takes the removed one's place.</summary>
    public static void RemoveFast<T>(this List<T> list, int index)
    {
        int last = list.Count - 1;
        if (index < last)
        {
            // Removing index 1 from [a, b, c, d] copies d over b and leaves [a, d, c]. For the
            // last index there is nothing to copy. A caller looping forward must visit the same
            // index again to see the moved element.
            list[index] = list[last];
        }

        list.RemoveAt(last);
    }

    /// <summary>
    /// Resolved against the current count: ^1 in a list of four becomes 3.
    /// </summary>
    public static void RemoveFast<T>(this List<T> list, Index index) => list.RemoveFast(index.GetOffset(list.Count));

    public static bool TryToFindIndex<T>(this List<T> list, T target, out int index)
    {
        index = -1;
        for (int i = 0; i < list.Count; i++)
        {
            // Equals is called on the list's own element, so entries up to the match must not be
            // null. The first match wins, and index stays -1 if there is none.
            if (list[i]!.Equals(target))
            {
                index = i;
                return true;
            }
        }

        return false;
    }

    private static string ContentToString<T>(IEnumerable<T> items, int count, string name, string separator)
    {
        var builder = new StringBuilder();
        if (name.Length > 0)
        {
            builder.Append(name).Append(": ");
        }

        builder.Append('[');
        int i = 0;
        foreach (T item in items)
        {
            builder.Append(item);
            // Counting ahead keeps the separator between items only. With the name "hp", 1 and 2
            // give "hp: [1, 2]" from an array and "hp: [1,2]" from a list.
            if (++i < count)
            {
                builder.Append(separator);
            }
        }

        return builder.Append(']').ToString();
    }

    /// <summary>
    /// A static field in a generic class exists once per T, so OrEmpty allocates at most one list
    /// for each element type.
    /// </summary>
    private static class EmptyList<T>
    {
        public static readonly List<T> Value = new();
    }

    private static class EmptyHashSet<T>
    {
        public static readonly HashSet<T> Value = new();
    }

    private static class EmptyDictionary<TKey, TValue>
        where TKey : notnull
    {
        public static readonly Dictionary<TKey, TValue> Value = new();
    }
}
