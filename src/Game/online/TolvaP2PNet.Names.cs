/*
 * Keeps name records by peer address and turns them into the lobby's name list and player count.
 * Storing a record leaves the peer entry unchanged until RefreshPeerName copies it there.
 * ServiceFrame calls RefreshLobbyList in room mode while peerListDirty is above zero.
 */
using System.Text;
using Tolva.Engine;
using Tolva.Game.Services;

namespace Tolva.Game.Online;

// The names table of the transport and the lobby texts.
public partial class TolvaP2PNet
{
    /// <summary>
    /// "#" marks a missing name; AnnounceInLobby asks peers still showing it.
    /// </summary>
    public string GetPeerName(string address) => peerNames.TryGetValue(address, out var r) ? r : "#";

    public void SetPeerName(string address, string record) => peerNames[address] = record;

    public void SetPeerNameAt(int i, string record)
    {
        if (i >= 0 && i < peers.Count) peerNames[peers[i].address] = record;
    }

    /// <summary>Fills a peer's name from the names table, or from this client's own name for its own entry.</summary>
    public void RefreshPeerName(int i)
    {
        if (i < 0 || i >= peers.Count) return;
        var p = peers[i];
        // A room guest holds the host in slot 0, so that slot reads the table even while selfIndex
        // is 0.
        bool other = i != selfIndex || (i == 0 && roomMode != GameCodes.RoomMode.RandomMatch && !isRoomHost);
        if (other)
        {
            string r = GetPeerName(p.address);
            // Text without a comma, "#" included, becomes the display name as it is, not signed
            // in.
            if (r.Contains(',')) PlayerP2PNet.ApplyNameRecordTo(this, r, i);
            else { p.signedIn = 0; p.displayName = r; }
        }
        else
        {
            p.displayName = OwnSanitizedName();
            p.signedIn = SignedIn() ? 1 : 0;
        }
    }

    public void RefreshLobbyList()
    {
        // Cleared even if the text nodes are missing; the next change must raise it again.
        peerListDirty = 0;
        var sb = new StringBuilder();
        int count = 0;
        foreach (var p in peers)
        {
            if (!p.joined) continue;
            sb.Append(p.DisplayLabel()).Append('\n');
            count += 1;
        }
        var game = Game;
        if (game?.lobbyListText != null) game.lobbyListText.Content = sb.ToString();
        if (game?.lobbyCountText != null) game.lobbyCountText.Content = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
