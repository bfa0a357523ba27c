// STUB: owned by coursep; replaced at merge.
public partial class Player
{
    private List<Money> m_haveMoneyList = new();
}
