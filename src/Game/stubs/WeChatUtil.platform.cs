namespace MergeLane.Game;

// Stub piece of the payout manager: the host bridge hands it the withdrawal verdict; the owner replaces it.
public partial class WeChatUtil : SingletonBehaviour<WeChatUtil>
{
    public int LastWithDrawCode = int.MinValue;
    public void withDrawBack(int code) { LastWithDrawCode = code; }
}
