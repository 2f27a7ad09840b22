using System.Globalization;
using Tolva.Engine;

namespace Tolva.Game.Online;

/// <summary>One other player (or, for a room host, this client itself) in the transport's peer list.
/// Records are made only by <see cref="TolvaP2PNet.AddPeer"/>, and only the main thread touches them.</summary>
public sealed class P2PPeer
{
    public int peerIndex;
    public string address = "";
    public int signedIn;
    public string displayName = "#";
    public int lastHeard;
    /// <summary>0 known or in the lobby, 1 racing, 2 won, -1 out, -10 left (skipped below -9).</summary>
    public int peerState;
    public GameObject? ghostStick;
    public int peerScore;
    public int lastSequence;
    public float lastStamp;
    /// <summary>False for a room guest the host has admitted on its hole punch but not yet heard join
    /// (its lobby name): it is not listed, not counted for the start and not sent the round.</summary>
    public bool joined = true;

    /// <summary>The text shown for the peer in the lobby, the scoreboard and the winner banner.</summary>
    public string DisplayLabel()
    {
        if (displayName.Length == 0 || displayName == "#")
            return "#Guest " + peerIndex.ToString("D2", CultureInfo.InvariantCulture);
        return signedIn == 1 ? displayName : "#" + displayName;
    }
}
