import json,sys,hashlib
#!/usr/bin/env python3
# Writes stored values into a settings.json with a good checksum (the sum covers the values object's
# bytes as written): set_setting.py settings.json control_scheme=string:touch_style display_frame_cap=int:0
p=sys.argv[1]
d=json.load(open(p))
for a in sys.argv[2:]:
    k,v=a.split('=',1); t,val=v.split(':',1)
    d['values'][k]={t: int(val) if t=='int' else float(val) if t=='float' else val}
vals=json.dumps(d['values'],ensure_ascii=False,separators=(',',':'))
h=hashlib.sha256(vals.encode()).hexdigest()
open(p,'w').write('{"format":1,"values":'+vals+',"sha256":"'+h+'"}')
