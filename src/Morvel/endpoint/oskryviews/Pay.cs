using morvel.codec;

namespace morvel.endpoint.oskryviews;

/// <summary>Control 0 of <see cref="Service"/>: a payment to pass on to a gateway.</summary>
/// <remarks>It carries secrets, so it has no text form showing its fields.</remarks>
public sealed class Pay : View.Control
{
    public int sn;
    public int gateway;
    public int payid;
    public int product;
    public int price;
    public int quantity;
    public string receipt = "";

    /// <summary>An empty control to read one into.</summary>
    public Pay() : base(null)
    {
    }

    public Pay(View? view, int sn, int gateway, int payid, int product, int price, int quantity, string receipt) : base(view)
    {
        ArgumentNullException.ThrowIfNull(receipt);
        this.sn = sn;
        this.gateway = gateway;
        this.payid = payid;
        this.product = product;
        this.price = price;
        this.quantity = quantity;
        this.receipt = receipt;
    }

    public override short getViewClassIndex() => 0;

    public override byte getControlIndex() => 0;

    public override OctetsStream marshal(OctetsStream os) => os.marshal(sn).marshal(gateway).marshal(payid).marshal(product).marshal(price).marshal(quantity).marshal(receipt);

    public override OctetsStream unmarshal(OctetsStream os)
    {
        sn = os.unmarshal_int();
        gateway = os.unmarshal_int();
        payid = os.unmarshal_int();
        product = os.unmarshal_int();
        price = os.unmarshal_int();
        quantity = os.unmarshal_int();
        receipt = os.unmarshal_string();
        return os;
    }
}
