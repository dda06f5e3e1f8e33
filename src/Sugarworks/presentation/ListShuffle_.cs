using Sugarworks.Platform;

namespace Sugarworks.Presentation;

/// <summary>In-place Fisher–Yates shuffle over the scene's random source.</summary>
public static class ListShuffle_
{
    public static void Shuffle<T>(this IList<T> ts, GameRandom random)
    {
        int n = ts.Count;
        for (int i = 0; i < n - 1; i++)
        {
            int j = random.Range(i, n);
            (ts[i], ts[j]) = (ts[j], ts[i]);
        }
    }
}
