using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The options menu's "key already in use" dialogue, which the key-binding controller opens on a
/// clash. The options menu answers it by calling back <see cref="InputController.Rewrite"/>
/// (confirmed) or <see cref="InputController.BackRewrite"/> (cancelled), then hides the panel and
/// makes its apply and back buttons interactable again.
/// </summary>
public interface IKeyClashDialogue
{
    /// <summary>The dialogue panel; its first child carries the message text.</summary>
    GameObject? DuplicateControl { get; }

    /// <summary>The key name waiting to be given to the row being rebound.</summary>
    string? RewriteKeycode { get; set; }

    Button? ApplyButton { get; }
    Button? BackButton { get; }
}
