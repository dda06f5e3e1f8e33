namespace Sugarworks.Game;

/// <summary>States of the game controller; play runs in <see cref="Game"/> throughout.</summary>
public enum States
{
    Start,
    Game,
    End,
}
