namespace Quobbin.Platform;

/// <summary>
/// A clock that follows game time and can be held: while held it stands still, and afterwards it
/// goes on from where it stopped. A clock never held reads exactly the game time, so the timed
/// waits that follow it fall due on the same frames as those on game time.
/// </summary>
public sealed class HoldableClock
{
    private double heldSeconds;
    private double heldSince;

    public bool IsHeld { get; private set; }

    /// <summary>Game time less every second the clock was held.</summary>
    public double Now => (IsHeld ? heldSince : Engine.Current.GameTime) - heldSeconds;

    /// <summary>Holds the clock or lets it run again; asking for the state it is in changes nothing.</summary>
    public void Hold(bool hold)
    {
        if (hold == IsHeld)
        {
            return;
        }

        if (hold)
        {
            heldSince = Engine.Current.GameTime;
        }
        else
        {
            heldSeconds += Engine.Current.GameTime - heldSince;
        }

        IsHeld = hold;
    }
}
