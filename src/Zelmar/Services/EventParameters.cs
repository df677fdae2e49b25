/*
 * Collects the named values of an event for AnalyticsManager to send. The typed Add overloads all
 * go through AddValue, the one place that writes to the list, and return the same object so that
 * calls can be chained.
 */
using System.Collections;

namespace Zelmar.Services;

/// <summary>
/// The parameters of one analytics event, in the order they were added. Every value is a
/// 32-bit integer, a bool or a string.
/// </summary>
public sealed class EventParameters : IReadOnlyList<KeyValuePair<string, object>>
{
    private readonly List<KeyValuePair<string, object>> items = [];

    public int Count => items.Count;

    public KeyValuePair<string, object> this[int index] => items[index];

    public EventParameters Add(string name, int value) => AddValue(name, value);

    public EventParameters Add(string name, bool value) => AddValue(name, value);

    public EventParameters Add(string name, string value) => AddValue(name, value);

    public bool Contains(string name)
    {
        // A linear scan with an exact, case-sensitive match.
        foreach (var item in items)
        {
            if (item.Key == name)
            {
                return true;
            }
        }

        return false;
    }

    public IEnumerator<KeyValuePair<string, object>> GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal EventParameters AddValue(string name, object value)
    {
        // Callers may pass a plain object, so the type is checked at run time: 5 passes, while 5L
        // or null throws before the list changes.
        if (value is not (int or bool or string))
        {
            throw new ArgumentException($"The analytics parameter {name} must be an int, a bool or a string.", nameof(value));
        }

        // Names are not checked for duplicates; a caller wanting the first value to stay asks
        // Contains beforehand.
        items.Add(new KeyValuePair<string, object>(name, value));
        return this;
    }
}
