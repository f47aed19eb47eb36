/// <summary>The promotion card that reads its document (<see cref="Data1"/>) from the second default address.</summary>
public class Demo1 : PromotionCard<Data1>
{
    public Demo1() : base(StageAddresses.secondPromotionDocument) { }

    protected override (string imageUrl, string appUrl, string check) Members(Data1 document) =>
        (document.ImageURL ?? "", document.AppUrl ?? "", document.Check ?? "");
}
