/*
 * Bans up to eight places for twelve seconds each, in two arrays that share a slot index; the
 * caller supplies the time, and a ban lapses once it reaches the stored end.
 */
using Sugarworks.Platform;

namespace Sugarworks.Player;

/// <summary>Places that let the autopilot down, left alone for a while; the oldest is forgotten first.</summary>
public sealed class AutopilotBlacklist
{
    const float BlacklistSeconds = 12f;
    const int BlacklistSize = 8;

    readonly Behaviour?[] places = new Behaviour?[BlacklistSize];
    readonly double[] until = new double[BlacklistSize];

    public void Add(Behaviour b, double now)
    {
        int slot = 0;
        for (int i = 0; i < BlacklistSize; i++)
        {
            // A place already listed gets its own slot back with a new end; otherwise the slot
            // with the earliest end is overwritten.
            if (places[i] == b || until[i] < until[slot]) slot = i;
            if (places[i] == b) break;
        }
        places[slot] = b;
        until[slot] = now + BlacklistSeconds;
    }

    public bool Holds(Behaviour b, double now)
    {
        for (int i = 0; i < BlacklistSize; i++)
            if (places[i] == b && until[i] > now) return true;
        return false;
    }
}
