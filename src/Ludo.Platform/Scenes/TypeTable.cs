using System.Runtime.CompilerServices;

namespace Ludo.Platform.Scenes;

/// <summary>
/// One place for each type, found by a number the type is given once per process within its
/// <typeparamref name="TFamily"/>: the engine looks things up by type many times a frame, and an
/// array is found faster than a dictionary by type. Each family numbers its types apart, so a
/// table holds only the places its own kind of use asks for.
/// </summary>
internal sealed class TypeTable<TFamily>(int capacity)
{
    private static int types;
    private object?[] places = new object?[capacity];

    /// <summary>What the place of <typeparamref name="T"/> holds; null when nothing was put there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? Get<T>()
    {
        var number = Number<T>.Value;
        return number < places.Length ? places[number] : null;
    }

    /// <summary>Puts <paramref name="value"/> in the place of <typeparamref name="T"/>, in place of what was there.</summary>
    public void Set<T>(object? value)
    {
        var number = Number<T>.Value;
        if (number >= places.Length)
        {
            Array.Resize(ref places, Math.Max(number + 1, places.Length * 2));
        }

        places[number] = value;
    }

    private static class Number<T>
    {
        public static readonly int Value = Interlocked.Increment(ref types) - 1;
    }
}
