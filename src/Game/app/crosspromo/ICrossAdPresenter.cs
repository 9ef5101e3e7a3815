namespace VantlySDK.CrossAdv;

/// <summary>Something that shows cross-promotion campaigns; the show events name the presenter they concern.</summary>
public interface ICrossAdPresenter
{
}
