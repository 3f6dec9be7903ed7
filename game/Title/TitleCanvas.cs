namespace DQ.MZ.Title;

/// <summary>The two layers of the title: the menu and the credits.</summary>
public enum TitleCanvas
{
    Title = 0,
    Credit = 1,
}
