#!/usr/bin/env python3
"""Builds data/Config/zhhans_audit.txt (review-mode texts) from data/Config/zhhans.txt.

Money wording becomes neutral rewards: red pockets -> diamonds, cash-out -> exchange, the phone event
becomes a shard event, dividends become lucky-tree income. Keys whose whole text must change are
listed in OVERRIDES; every other value goes through the word replacements in order.
"""
import os

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
SRC = os.path.join(ROOT, "data", "Config", "zhhans.txt")
DST = os.path.join(ROOT, "data", "Config", "zhhans_audit.txt")

OVERRIDES = {
    "money_rule": "{0}",
    "usercenter_rmb": "{0}",
    "redpocket_to_rmb_tex": "{0}",
    "guide_4": "完成引导即可领取奖励，快来试试吧",
    "message_des_money": "恭喜获得钻石",
    "message_des_moneyChip": "恭喜获得星星",
    "message_des_phoneChip": "恭喜获得碎片",
    "more_lz": "已拥有这颗龙珠，额外获得{0}钻石",
    "roulette_message": "消耗钻石即可抽奖，奖品多多",
    "zanbu_desc": "每次占卜消耗钻石，好运就在眼前",
    "zanbu_ZuanSiNotEnough": "钻石不足",
    "zhanbu_cost_des_audit": "每次占卜消耗{0}钻石",
    "win_phone_phone_name": "碎片",
    "win_phone_redpocket_name": "星星",
    "exchange_alltips": "收集更多碎片，敬请期待",
    "win_phone_turntable_title": "英雄达到{0}级后，每升一级可抽奖一次",
    "qrmb_8": "目标积分不足，完成更多目标即可领取",
    "withdraw_success": "领取成功",
    "withdraw_fail": "领取失败，请稍后再试",
    "withdraw_failcode": "暂时无法领取，请稍后再试",
    "BindedWeChat_Fail": "绑定失败，请重试",
    "BindedWeChat_Success": "绑定成功",
    "withdrawvideo_showProgressText": "{0}",
    "withdrawvideo_showtip": "感谢观看，继续加油",
    "pig_fenhong": "昨日单棵幸运树收益：{0}",
    "bouns_fenhong": "单棵收益{0}",
    "bouns_detail_notice3_desc": "每日收益根据前一日的活跃度计算，按幸运树数量平均分配",
    "choose_money": "请选择兑换档位",
    "bouns_get": "种下了幸运树",
    "redRecord_10": "兑换",
    "redRecord_13": "新人兑换",
    "redRecord_14": "看视频兑换",
}

WORDS = [
    ("看视频提现", "看视频领奖"),
    ("提现到微信", "兑换奖励"),
    ("提现", "兑换"),
    ("红包碎片", "星星"),
    ("手机碎片", "碎片"),
    ("抽手机活动", "碎片活动"),
    ("抽手机", "碎片活动"),
    ("红包余额", "钻石余额"),
    ("红包", "钻石"),
    ("分红币", "幸运币"),
    ("摇钱树", "幸运树"),
    ("分红", "收益"),
    ("微信", ""),
    ("元", ""),
]


def convert(key, value):
    if key in OVERRIDES:
        return OVERRIDES[key]
    for a, b in WORDS:
        value = value.replace(a, b)
    return value


def main():
    out = []
    with open(SRC, encoding="utf-8") as f:
        for line in f.read().split("\n"):
            if line.startswith("//") or "=" not in line:
                out.append(line.replace("简体中文文本", "简体中文文本 (审核模式)"))
                continue
            key, value = line.split("=", 1)
            out.append(key + "=" + convert(key.strip(), value))
    with open(DST, "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(out))
    print("audit text written")


if __name__ == "__main__":
    main()
