namespace CardTable;

/// <summary>Dealer and master rotation. The master leads the first trick and, where the game has one, chooses trump.</summary>
public class VexaDealerAndMaster
{
    public VexaEnums.BootDealer bootDelr = VexaEnums.BootDealer.NA;
    public VexaEnums.FirstDealer firstRndDelr = VexaEnums.FirstDealer.RANDOM;
    public VexaEnums.FirstMaster firstRndMstr = VexaEnums.FirstMaster.DEALER_NEXT;
    public VexaEnums.RoundDealerChange chngRndDelr = VexaEnums.RoundDealerChange.NEXT_PLAYER_ALWAYS;
    public VexaEnums.RoundMasterChange chngRndMstr = VexaEnums.RoundMasterChange.NEXT_PLAYER_ALWAYS;
}
