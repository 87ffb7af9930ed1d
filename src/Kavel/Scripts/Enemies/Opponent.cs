using Kavel.Engine;

namespace Kavel.Game;

/// <summary>What every opponent made from a template shares: its side and its pool number from the spawner.</summary>
public class Opponent : Behaviour
{
    public int poolNumber;
    public string side = "R";

    public void SetSide(string sideSent) => side = sideSent;

    public void SetPoolNumber(int poolNumberSent) => poolNumber = poolNumberSent;
}
