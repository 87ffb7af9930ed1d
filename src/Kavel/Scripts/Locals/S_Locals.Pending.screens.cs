namespace Kavel.Game;

public sealed partial class S_Locals
{
    /// <summary>Empties the registry of texts refreshed on a language change; the registry comes with the localisation.</summary>
    public void RemoveAllLocalizedTexts()
    {
    }
}
