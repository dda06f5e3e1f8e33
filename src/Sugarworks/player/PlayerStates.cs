namespace Sugarworks.Player;

/// <summary>States of the character; it stays in <see cref="Ready"/>.</summary>
public enum PlayerStates
{
    Wait,
    Ready,
}
