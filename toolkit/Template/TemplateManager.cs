using DQ_Tool.Common.Singleton;
using Nexo;

namespace DQ_Tool.Template;

/// <summary>Hands out named templates, or fresh copies of them.</summary>
public abstract class TemplateManager<T> : LocalSingletonVantaBehavior<T> where T : TemplateManager<T>
{
    public List<TemplateInfo>? m_TemplateInfos = new();

    public List<TemplateInfo>? TemplateInfos => m_TemplateInfos;

    /// <summary>The template itself (callers never change it): the first entry with exactly this name.</summary>
    public Node? GetOriginObject(string templateName)
    {
        if (m_TemplateInfos == null) return null;
        foreach (TemplateInfo? info in m_TemplateInfos)
        {
            if (info != null && info.Name == templateName) return info.Template;
        }
        return null;
    }

    /// <summary>A new copy of the named template at the scene root; null when there is no such template.</summary>
    public Node? GetInstantiatedObject(string templateName)
    {
        Node? origin = GetOriginObject(templateName);
        if (origin == null) return null;
        if (!origin.IsAlive)
        {
            Log.Warning("Template '" + templateName + "' no longer exists; nothing was created.");
            return null;
        }
        return origin.Copy();
    }
}
