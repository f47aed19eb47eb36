/// <summary>The promotion card that reads its document (<see cref="Data"/>) from the first default address.</summary>
public class Demo : PromotionCard<Data>
{
    public Demo() : base(StageAddresses.promotionDocument) { }

    protected override (string imageUrl, string appUrl, string check) Members(Data document) =>
        (document.ImageURL ?? "", document.AppUrl ?? "", document.Check ?? "");
}
