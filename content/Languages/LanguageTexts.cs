/*
 * Holds the texts that LanguageContent turns into one dictionary per language.
 * LanguageContent.Dictionary walks the table once for each language, takes the key as the item's
 * name and lets a delegate pick the English or the Chinese column. Both dictionaries therefore
 * carry the same keys in the same order.
 */
namespace Ky.Content.Languages;

/// <summary>The dictionary entries of the module's languages: one key with its English and Simplified Chinese text.</summary>
public static class LanguageTexts
{
    /// <summary>
    /// A row needs both texts, as the tuple has no optional part. Numbered placeholders have to
    /// agree between the columns: "preview_size" uses {0}, {1} and {2} in both, "widgets_sequence"
    /// {0} and {1}.
    /// </summary>
    public static readonly IReadOnlyList<(string Key, string En, string ZhCn)> Entries =
    [
        ("common_ok", "OK", "确定"),
        ("common_cancel", "Cancel", "取消"),
        ("common_confirm", "Confirm", "确认"),
        ("common_back", "Back", "返回"),
        ("common_close", "Close", "关闭"),
        ("common_done", "Done", "完成"),
        ("common_save", "Save", "保存"),
        ("common_delete", "Delete", "删除"),
        ("common_retry", "Retry", "重试"),
        ("common_loading", "Loading...", "加载中..."),
        ("common_load_failed", "Loading failed, please try again", "加载失败，请重试"),
        ("common_network_error", "Network error", "网络错误"),
        ("common_disabled", "Unavailable", "不可用"),
        ("language_name", "English", "简体中文"),
        ("preview_title", "Print preview", "打印预览"),
        ("preview_plate", "Build plate", "打印平台"),
        ("preview_size", "Size: {0} x {1} x {2} mm", "尺寸：{0} x {1} x {2} 毫米"),
        ("preview_out_of_plate", "The model is larger than the build plate", "模型超出打印平台"),
        ("material_title", "Material", "材料"),
        ("model_name", "Name", "名称"),
        ("model_name_hint", "Enter a name", "请输入名称"),
        ("model_scale", "Scale", "缩放"),
        ("model_rotate", "Rotate", "旋转"),
        ("model_show_grid", "Show grid", "显示网格"),
        ("model_export", "Export model", "导出模型"),
        ("widgets_title", "Widgets", "控件"),
        ("widgets_button_normal", "Button", "按钮"),
        ("widgets_button_disabled", "Disabled", "已禁用"),
        ("widgets_sequence", "Sequence {0} / {1}", "序列 {0} / {1}"),
    ];
}
