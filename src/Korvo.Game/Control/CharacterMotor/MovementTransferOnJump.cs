namespace Korvo.Game.Control;

/// <summary>What happens to a platform's velocity when the character leaves it.</summary>
public enum MovementTransferOnJump
{
    /// <summary>The platform's velocity is dropped.</summary>
    None = 0,

    /// <summary>Added once at take-off.</summary>
    InitTransfer = 1,

    /// <summary>Added at take-off and kept as part of the wanted velocity while airborne.</summary>
    PermaTransfer = 2,

    /// <summary>The character keeps moving with the platform even while airborne.</summary>
    PermaLocked = 3,
}
