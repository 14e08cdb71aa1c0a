using System.Collections;
using halvek.Activations;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>What the scanners share about their candidates: the distinct ones, and the shown names.</summary>
internal static class ScannerNames
{
    /// <summary>Fills <paramref name="into"/> with the entries of <paramref name="list"/>, each once, in order (nulls left out).</summary>
    public static void CountDistinct(List<ActivationData>? list, List<ActivationData> into)
    {
        into.Clear();
        if (list == null) return;
        foreach (var c in list)
        {
            if (c == null) continue;
            bool seen = false;
            foreach (var d in into) if (ReferenceEquals(c, d)) { seen = true; break; }
            if (!seen) into.Add(c);
        }
    }

    /// <summary>
    /// The shuffle both scanners run as a routine: the shared random numbers seeded from the clock,
    /// the slots filled, then one step each frame until the routine is stopped.
    /// </summary>
    public static IEnumerator Shuffle(Action fillSlots, Action step)
    {
        SharedRandom.InitState(Clock.UtcNow.Millisecond);
        fillSlots();
        while (true)
        {
            step();
            yield return null;
        }
    }

    /// <summary>Puts <paramref name="list"/> in a random order (Fisher–Yates, from the shared random numbers).</summary>
    public static void Scramble(List<ActivationData> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = SharedRandom.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>The names in slot order, each upper-cased and followed by a line break, into the label (the buffer is kept and grown).</summary>
    public static void Write(TextLabel? label, IReadOnlyList<ActivationData?> slots, ref char[] buffer)
    {
        if (label == null) return;
        int need = 0;
        foreach (var a in slots) need += (a?.Name?.Length ?? 0) + 1;
        if (buffer.Length < need) buffer = new char[Math.Max(need, buffer.Length * 2)];
        int at = 0;
        foreach (var a in slots)
        {
            var name = a?.Name;
            if (string.IsNullOrEmpty(name)) continue;
            at += name.AsSpan().ToUpperInvariant(buffer.AsSpan(at));
            buffer[at++] = '\n';
        }
        label.SetText(buffer.AsSpan(0, at));
    }
}
