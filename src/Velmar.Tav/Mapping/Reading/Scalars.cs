using System.Runtime.CompilerServices;

namespace Velmar.Tav;

/// <summary>The targets that take a value of any kind through one of its views: primitives and enumerations.</summary>
internal static class Scalars
{
    private static readonly HashSet<Type> Primitives =
    [
        typeof(sbyte), typeof(byte), typeof(short), typeof(ushort), typeof(char), typeof(int), typeof(uint), typeof(long), typeof(ulong),
        typeof(float), typeof(double), typeof(bool), typeof(string), typeof(byte[]), typeof(DateTime),
    ];

    public static bool Includes(Type type) => type.IsEnum || Primitives.Contains(type);

    /// <summary>A character is written as its number, and read from a number or from a text of one character.</summary>
    public static char CharOf(string text, Budget budget) => text is [var only] ? only : (char)budget.ForParsing(text).AsInt();

    /// <summary>
    /// For a value type this compiles to the one line that applies, with no box. A narrow integer takes the low bits, and an
    /// enumeration those of its own width.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Read<TInput, T>(TInput input)
        where TInput : struct, IInput<TInput> =>
        typeof(T) == typeof(string) ? (T)(object)input.ReadString()
        : typeof(T) == typeof(byte[]) ? (T)(object)input.ReadBinary()!
        : typeof(T) == typeof(int) ? (T)(object)input.ReadInt()
        : typeof(T) == typeof(long) ? (T)(object)input.ReadLong()
        : typeof(T) == typeof(float) ? (T)(object)input.ReadFloat()
        : typeof(T) == typeof(double) ? (T)(object)input.ReadDouble()
        : typeof(T) == typeof(bool) ? (T)(object)input.ReadBoolean()
        : typeof(T) == typeof(DateTime) ? (T)(object)input.ReadDateTime()
        : typeof(T) == typeof(sbyte) ? (T)(object)(sbyte)input.ReadInt()
        : typeof(T) == typeof(byte) ? (T)(object)(byte)input.ReadInt()
        : typeof(T) == typeof(short) ? (T)(object)(short)input.ReadInt()
        : typeof(T) == typeof(ushort) ? (T)(object)(ushort)input.ReadInt()
        : typeof(T) == typeof(char) ? (T)(object)input.ReadChar()
        : typeof(T) == typeof(uint) ? (T)(object)(uint)input.ReadInt()
        : typeof(T) == typeof(ulong) ? (T)(object)(ulong)input.ReadLong()
        : Unsafe.SizeOf<T>() == sizeof(int) ? Unsafe.BitCast<int, T>(input.ReadInt())
        : Unsafe.SizeOf<T>() == sizeof(long) ? Unsafe.BitCast<long, T>(input.ReadLong())
        : (T)Enum.ToObject(typeof(T), input.ReadInt());
}
