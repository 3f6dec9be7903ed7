using Nexo;

namespace DQ_Tool.Template;

/// <summary>One named template: a ready-made node tree set up by the scene data.</summary>
[Serializable]
public sealed class TemplateInfo
{
    public string m_Name = "";
    public Node? m_Template;

    public TemplateInfo()
    {
    }

    public TemplateInfo(string name, Node template)
    {
        m_Name = name;
        m_Template = template;
    }

    public string Name => m_Name;

    public Node? Template => m_Template;
}
