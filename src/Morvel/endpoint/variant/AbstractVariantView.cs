namespace morvel.endpoint.variant;

/// <summary>A dynamic view's face that knows the view behind it.</summary>
public interface AbstractVariantView : VariantView
{
    View getView();
}
